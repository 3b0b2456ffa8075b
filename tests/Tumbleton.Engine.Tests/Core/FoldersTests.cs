/*
 * Checks where the engine's data folder lies and what moves it. Folders and the environment
 * variables hold state for the whole process, so the fields note the old values before each test,
 * the tests work under a temporary directory, and Dispose puts things back.
 */
namespace Tumbleton.Engine.Tests.Core;

public sealed class FoldersTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("engine-folders-").FullName;
    private readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? shippedAssets = Folders.Assets;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("SAMPLEAPP_DATA_DIR", null);
        Folders.ResetForTests();
        // Assigned after the reset, so the reset cannot undo it.
        Folders.Assets = shippedAssets!;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_host_names_the_data_folder_and_the_variables_that_move_it()
    {
        Folders.ResetForTests();
        Folders.Configure("sample-app", "SAMPLEAPP");
        Assert.Equal("SAMPLEAPP_DATA_DIR", Folders.DataDirVariable);
        Assert.Equal("SAMPLEAPP_CONTENT_DIR", Folders.ContentDirVariable);

        if (OperatingSystem.IsLinux())
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
            Assert.Equal(Path.Combine(root, "sample-app"), Folders.Writable);
        }

        Folders.ResetForTests();
        Folders.Configure("sample-app", "SAMPLEAPP");
        // On Linux XDG_DATA_HOME is still set from above, so this also shows that the product's
        // own variable wins.
        Environment.SetEnvironmentVariable("SAMPLEAPP_DATA_DIR", Path.Combine(root, "moved"));
        Assert.Equal(Path.Combine(root, "moved"), Folders.Writable);
        Assert.True(Directory.Exists(Path.Combine(root, "moved")));
    }

    // records ask for the folder at every line: it comes back when it was deleted, and asking costs nothing otherwise
    [Fact]
    public void The_data_folder_is_made_again_when_it_went_away_and_asking_for_it_allocates_nothing()
    {
        string data = Path.Combine(root, "data");
        Folders.Writable = data;
        Assert.Equal(data, Folders.Writable);
        Assert.True(Directory.Exists(data));
        // This overload removes only an empty folder and throws if asking for the path had left
        // something in it.
        Directory.Delete(data);

        Assert.Equal(data, Folders.Writable);
        Assert.True(Directory.Exists(data));
        // Counted once the folder is back, so the ten reads measure the usual case.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            _ = Folders.Writable;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// An empty name would add no folder of its own and "a/b" would make two levels.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    public void A_product_folder_name_is_one_plain_name(string name)
    {
        Assert.Throws<ArgumentException>(() => Folders.Configure(name, "X"));
    }
}
