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
        Environment.SetEnvironmentVariable("SAMPLEAPP_DATA_DIR", Path.Combine(root, "moved"));
        Assert.Equal(Path.Combine(root, "moved"), Folders.Writable);
        Assert.True(Directory.Exists(Path.Combine(root, "moved")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    public void A_product_folder_name_is_one_plain_name(string name)
    {
        Assert.Throws<ArgumentException>(() => Folders.Configure(name, "X"));
    }
}
