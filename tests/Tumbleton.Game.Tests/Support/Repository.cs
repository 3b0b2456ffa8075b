namespace Tumbleton.Game.Tests.Support;

/// <summary>The repository the tests were built from: the folder of the solution file above the test binaries.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (dir.EnumerateFiles("*.slnx").Any())
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no solution file above " + AppContext.BaseDirectory);
    }
}
