/*
 * Runs web requests against files on disk, given as plain paths or file URLs. Each test writes its
 * input to a temporary folder, sends a request, waits for it to finish and then reads the outcome
 * from the request. Failures are reported through Error and not thrown, except when a disposed
 * request is sent again. File reads use HTTP-like codes: 200 when found and 404 when missing.
 */
using System.Text;

namespace Tumbleton.Engine.Tests.Web;

public sealed class FileRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder, and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-web-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_is_read_whole_from_a_url_or_a_path(bool asUrl)
    {
        // The space makes the URL form differ from the path, as it has to be escaped as %20 and
        // turned back.
        var path = Path.Combine(folder, "song 07.bin");
        var data = LoopbackServer.Body(200_000);
        File.WriteAllBytes(path, data);

        using var request = WebRequest.Get(asUrl ? new Uri(path).AbsoluteUri : path);
        request.Send();
        LoopbackServer.WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal(data, request.Bytes);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(1f, request.Progress);
    }

    [Theory]
    [InlineData("é%20x y")]
    [InlineData("100% ünïcode #1?")]
    [InlineData("a%2Fb")]
    public void A_file_in_a_folder_whose_name_looks_escaped_is_found_through_its_url(string name)
    {
        var content = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets"));
        var data = LoopbackServer.Body(1000);
        // The percent sign is part of the real name. Unescaping once too often would look for "a
        // bA.bin" instead.
        File.WriteAllBytes(Path.Combine(content, "StreamingAssets", "a b%41.bin"), data);
        // Folders.Assets is static, so the old value is put back in the finally block even when an
        // assertion fails; otherwise later tests would see this folder.
        var shipped = Folders.Assets;
        try
        {
            Folders.Assets = content;
            var fromFolders = Folders.StreamingAssetsUrl + "/" + Uri.EscapeDataString("a b%41.bin");
            var fromPath = WebUrl.FromPath(Path.Combine(content, "StreamingAssets", "a b%41.bin"));
            // Both ways of building the URL must escape alike, here ending in "a%20b%2541.bin".
            Assert.Equal(fromPath, fromFolders);
            Assert.Equal(Path.Combine(content, "StreamingAssets", "a b%41.bin"), WebUrl.Parse(fromPath).FilePath);

            using var request = WebRequest.Get(fromFolders);
            request.Send();
            LoopbackServer.WaitDone(request);

            Assert.Null(request.Error);
            Assert.Equal(data, request.Bytes);
        }
        finally
        {
            Folders.Assets = shipped;
        }
    }

    [Fact]
    public void A_missing_file_ends_with_an_error_and_no_bytes()
    {
        var url = new Uri(Path.Combine(folder, "song99.bin")).AbsoluteUri;

        using var request = WebRequest.Get(url);
        request.Send();
        LoopbackServer.WaitDone(request);

        Assert.Contains("not found", request.Error);
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
        Assert.Equal(404, request.ResponseCode);
    }

    [Theory]
    [InlineData("ftp://example.org/file.bin", "unsupported")]
    [InlineData("http://", "unsupported")]
    public void An_unusable_address_ends_with_an_error(string url, string expected)
    {
        // Creating and sending the request must not throw for a bad address; the error is read
        // once the request is done.
        using var request = WebRequest.Get(url);
        request.Send();
        LoopbackServer.WaitDone(request);

        Assert.Contains(expected, request.Error);
    }

    [Fact]
    public void A_file_above_the_size_cap_fails()
    {
        var path = Path.Combine(folder, "big.bin");
        File.WriteAllBytes(path, new byte[100]);

        using var request = WebRequest.Get(path);
        // One byte less than the file holds, so the smallest possible excess is already refused.
        request.MaxResponseBytes = 99;
        request.Send();
        LoopbackServer.WaitDone(request);

        Assert.Contains("larger than 99 bytes", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void Text_is_utf8_without_the_byte_order_mark()
    {
        var path = Path.Combine(folder, "name.txt");
        // Puts the three-byte UTF-8 mark in front of the text; it must not appear as a character
        // in Text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Grüße")]);

        using var request = WebRequest.Get(path);
        request.Send();
        LoopbackServer.WaitDone(request);

        Assert.Equal("Grüße", request.Text);
    }

    [Fact]
    public void An_image_body_decodes_to_a_texture_once()
    {
        var png = new Texture2D(3, 2, Color.ParseHtml("#7809C3")).EncodeToPng();
        var path = Path.Combine(folder, "cover.png");
        File.WriteAllBytes(path, png);

        using var request = WebRequest.Get(new Uri(path).AbsoluteUri);
        // There is no body to decode before the request is sent.
        Assert.Null(request.Texture);
        request.Send();
        LoopbackServer.WaitDone(request);

        var texture = request.Texture;
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.ParseHtml("#7809C3"), texture.GetPixel(2, 1));
        // The texture is named after the last part of the address.
        Assert.Equal("cover.png", texture.Name);
        // A second read returns the same object, so callers share one texture and it is not
        // decoded again.
        Assert.Same(texture, request.Texture);
    }

    [Fact]
    public void A_body_that_is_not_an_image_has_no_texture()
    {
        var path = Path.Combine(folder, "song07.bin");
        File.WriteAllBytes(path, LoopbackServer.Body(64));

        using var request = WebRequest.Get(path);
        request.Send();
        LoopbackServer.WaitDone(request);

        // The transfer itself succeeded, so a body that cannot be decoded shows only as a null
        // Texture.
        Assert.Null(request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void A_disposed_request_holds_no_body()
    {
        var path = Path.Combine(folder, "a.bin");
        File.WriteAllBytes(path, new byte[10]);
        // Has no using, because disposing is the step under test.
        var request = WebRequest.Get(path);
        request.Send();
        LoopbackServer.WaitDone(request);

        request.Dispose();

        Assert.Empty(request.Bytes);
        // A disposed request cannot be reused; sending it again throws instead of setting Error.
        Assert.Throws<ObjectDisposedException>(() => request.Send());
    }
}
