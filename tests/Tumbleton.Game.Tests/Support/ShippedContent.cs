namespace Tumbleton.Game.Tests.Support;

/// <summary>The repository's own content folder (other tests move the engine's asset folder and may leave it moved).</summary>
internal static class ShippedContent
{
    /// <summary>content/ beside the solution file above the test binaries.</summary>
    public static string Folder { get; } = Path.Combine(Repository.Root, "content");
}
