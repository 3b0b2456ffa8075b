/*
 * Climbs from the test binaries' folder to the nearest parent that holds Tumbleton.slnx and gives
 * that parent's content folder, without checking that the folder exists.
 */
namespace Tumbleton.ContentTool.Tests;

/// <summary>The repository's content folder, found from the test binaries upwards.</summary>
internal static class RepositoryContent
{
    /// <summary>
    /// Searched once per process; a failed search reaches callers wrapped in a
    /// TypeInitializationException.
    /// </summary>
    internal static string Folder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbleton.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("No Tumbleton.slnx above " + AppContext.BaseDirectory);
    }
}
