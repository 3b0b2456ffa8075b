/*
 * Checks ResourceLoaderManager and DownloadFileUtil against a real HTTP server on the loopback
 * address. Downloads finish on background threads while their routines advance with the frames, so
 * tests start a request and then call StepUntil, which steps the loop and lets real time pass. The
 * server's request count tells whether an answer came from the network, from memory or from the
 * file cache. Fresh process state and a temporary writable folder are set up for each test case.
 */
using System.Diagnostics;
using System.Text;
using Corvane.Utils;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Engine.Tests.Web;

namespace Tumbleton.Game.Tests.toolkit;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumbleton-loader-").FullName;
    private readonly HeadlessHost host;

    public ResourceLoaderTests()
    {
        host = new HeadlessHost();
        GameProcess.Reset();
        Folders.Writable = root;
    }

    private static ResourceLoaderManager Loader => ResourceLoaderManager.Instance;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void An_image_is_downloaded_cached_as_png_and_served_from_the_file_cache_next_time()
    {
        var png = Png(6, 4);
        // Any path but the image gets a 404, so a wrongly built address fails instead of passing
        // unnoticed.
        using var server = new LoopbackServer(async (path, s, ct) =>
            await s.WriteAsync(path == "/images/cover.png" ? LoopbackServer.Response(200, "OK", png) : LoopbackServer.Response(404, "Not Found", []), ct));
        Sprite? first = null;
        Loader.DownloadSpriteDefault(server.Url("/images/cover.png"), s => first = s, cacheLocal: true);
        StepUntil(() => first is not null);

        Assert.Equal(new Rect(0, 0, 6, 4), first!.Rect);
        string cached = Path.Combine(root, "cover.png");
        Assert.True(File.Exists(cached));
        Assert.Equal(png, File.ReadAllBytes(cached));
        Assert.Equal(1, server.Requests);

        // Memory is emptied so that the second request has to use the file. The count staying at 1
        // shows that the server was not asked again.
        Loader.FreeMemory();
        Sprite? second = null;
        Loader.DownloadSpriteDefault(server.Url("/images/cover.png"), s => second = s, cacheLocal: true);
        StepUntil(() => second is not null);
        Assert.Equal(1, server.Requests);
        Assert.Equal(6, second!.Texture.Width);
        // A sprite read from the file cache is stored under the file address and not under the web
        // address it was asked for.
        Assert.True(Loader.dicSpriteLoader.ContainsKey("file://" + cached));
    }

    /// <summary>
    /// Ten checks are allowed per second of timeout: 0.5 gives 5 and 5 gives 50. A negative timeout
    /// is taken as one second, so -2 gives 10.
    /// </summary>
    [Theory]
    [InlineData(-2f, 10)]
    [InlineData(0.5f, 5)]
    [InlineData(5f, 50)]
    public void A_silent_server_is_given_up_after_ten_stalled_checks_a_second_of_timeout_per_attempt(float secondTimeout, int checks)
    {
        using var server = new LoopbackServer(async (_, _, ct) => await Task.Delay(Timeout.Infinite, ct));
        var progress = new List<float>();
        bool ended = false;
        WebRequest? result = null;
        DownloadFileUtil.Instance.OnDownloadFile(server.Url("/silent"), r => (ended, result) = (true, r), progress.Add, secondTimeout, true, maxRetry: 1);
        // No answer will come, so a short pause per frame is enough here and keeps the 50-check
        // case quick.
        StepUntil(() => ended, realDelayMs: 1);

        Assert.Null(result);
        // One retry means two attempts, each reporting progress once per check: a timeout of 0.5
        // gives 2 * 5 = 10 reports, all of them 0.
        Assert.Equal(2 * checks, progress.Count);
        Assert.All(progress, p => Assert.Equal(0f, p));
        // The server counts requests in the background and may lag behind the caller, so the count
        // is waited for and not asserted at once.
        StepUntil(() => server.Requests == 2);
    }

    [Fact]
    public void A_stalled_download_is_retried_and_the_retry_is_served()
    {
        var body = Encoding.ASCII.GetBytes("the whole body");
        int attempt = 0;
        using var server = new LoopbackServer(async (_, s, ct) =>
        {
            // Connections may be handled on different threads, so the attempt number is raised
            // atomically. The first attempt promises 1000 bytes, sends 3 and then goes silent,
            // which is a stall after some progress.
            if (Interlocked.Increment(ref attempt) == 1)
            {
                await s.WriteAsync(LoopbackServer.Head(200, "OK", "Content-Length: 1000\r\n"), ct);
                await s.WriteAsync(body.AsMemory(0, 3), ct);
                await Task.Delay(Timeout.Infinite, ct);
            }

            await s.WriteAsync(LoopbackServer.Response(200, "OK", body), ct);
        });
        var progress = new List<float>();
        WebRequest? result = null;
        DownloadFileUtil.Instance.OnDownloadFile(server.Url("/slow"), r => result = r, progress.Add, 5f, true); // 50 checks: a loaded machine still serves the retry in time
        StepUntil(() => result is not null, realDelayMs: 2);

        Assert.Null(result!.Error);
        Assert.Equal("the whole body", result.Text);
        Assert.Equal(2, server.Requests);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // The last argument of the call asked for the finished request to be kept, so the loader
        // returns the same object for this address.
        Assert.Same(result, Loader.GetWWW(server.Url("/slow")));
    }

    /// <summary>
    /// Three ways to fail: headers without a body, a whole image with 50 bytes fewer than promised,
    /// and a 500 status. The second matters because its bytes would decode as a picture, so the
    /// missing length alone has to count as failure.
    /// </summary>
    [Theory]
    [InlineData("drop")]
    [InlineData("short")]
    [InlineData("error")]
    public void A_texture_download_that_fails_once_is_retried_when_asked_and_then_delivered(string failure)
    {
        var png = Png(3, 3);
        int attempt = 0;
        using var server = new LoopbackServer(async (_, s, ct) =>
        {
            if (Interlocked.Increment(ref attempt) == 1)
            {
                switch (failure)
                {
                    case "drop":
                        await s.WriteAsync(LoopbackServer.Head(200, "OK", "Content-Length: " + png.Length + "\r\n"), ct);
                        return;
                    case "short":
                        await s.WriteAsync(LoopbackServer.Head(200, "OK", "Content-Length: " + (png.Length + 50) + "\r\n"), ct);
                        await s.WriteAsync(png, ct);
                        return;
                    default:
                        await s.WriteAsync(LoopbackServer.Response(500, "Server Error", []), ct);
                        return;
                }
            }

            await s.WriteAsync(LoopbackServer.Response(200, "OK", png), ct);
        });
        Texture2D? texture = null;
        bool failed = false;
        var lines = EncryptionTests.Capture(() =>
        {
            Loader.DownLoadTexture(server.Url("/t.png"), t => texture = t, () => failed = true, needRetry: true, maxRetry: 2);
            StepUntil(() => texture is not null || failed);
        });

        Assert.False(failed);
        Assert.Equal(3, texture!.Width);
        Assert.Equal(2, server.Requests);
        // The number logged is what is left after this retry: with maxRetry 2 the first one writes
        // 1.
        Assert.Contains((LogLevel.Error, "retry: 1"), lines);
        // The texture is stored under the requested address and is the very object given to the
        // callback.
        Assert.Same(texture, Loader.dicTextureLoader[server.Url("/t.png")]);
    }

    [Fact]
    public void A_dead_url_logs_each_retry_then_calls_error_and_without_retry_fails_silently()
    {
        using var server = LoopbackServer.Answering(404, "Not Found", []);
        int errors = 0;
        var lines = EncryptionTests.Capture(() =>
        {
            Loader.DownLoadTexture(server.Url("/gone.png"), _ => Assert.Fail("no texture"), () => errors++, needRetry: true, maxRetry: 2);
            StepUntil(() => errors > 0);
        });
        // Two retries count down to 0, and with the first attempt that makes three requests. The
        // error callback comes after the last one.
        Assert.Equal(["retry: 1", "retry: 0"], lines.Where(l => l.Text.StartsWith("retry", StringComparison.Ordinal)).Select(l => l.Text));
        Assert.Equal(3, server.Requests);

        Loader.DownLoadTexture(server.Url("/gone2.png"), _ => Assert.Fail("no texture"), () => errors++);
        // The fourth request is the single attempt without retry. Ten more frames then give a
        // wrong error callback the chance to show; errors stays 1, as this path reports nothing.
        StepUntil(() => server.Requests == 4);
        host.Run(10);
        Assert.Equal(1, errors);
        Assert.Null(Loader.GetWWW(server.Url("/gone.png")));
    }

    [Fact]
    public void A_redirect_is_followed_to_the_image()
    {
        var png = Png(2, 5);
        using var server = new LoopbackServer(async (path, s, ct) =>
            await s.WriteAsync(path == "/moved.png"
                ? LoopbackServer.Response(302, "Found", [], "Location: /real.png\r\n")
                : LoopbackServer.Response(200, "OK", png), ct));
        Texture2D? texture = null;
        Loader.DownLoadTexture(server.Url("/moved.png"), t => texture = t);
        StepUntil(() => texture is not null);
        // Width and height differ, so swapped dimensions would be noticed. The two requests are
        // the redirect and its target.
        Assert.Equal((2, 5), (texture!.Width, texture.Height));
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void The_downloader_keeps_its_object_across_scene_loads_once_per_name()
    {
        host.Loop.Scenes.Register(0, "a", _ => { });
        host.Loop.Scenes.Register(1, "b", _ => { });
        host.Loop.Scenes.LoadNow(0);
        var downloader = DownloadFileUtil.Instance;
        host.Step();
        // The GlobalData component is what carries the object across scene loads. It is looked for
        // after a step, once the object has had a frame to set itself up.
        Assert.NotNull(downloader.GetComponent<GlobalData>());
        host.Loop.Scenes.LoadScene(1);
        host.Step();
        Assert.True(EngineObject.IsAlive(downloader));
        Assert.Same(downloader, DownloadFileUtil.Instance);
    }

    [Fact]
    public void A_kept_download_is_answered_from_memory_with_progress_one_and_no_new_request()
    {
        using var server = LoopbackServer.Answering(200, "OK", Encoding.ASCII.GetBytes("kept"));
        WebRequest? first = null;
        DownloadFileUtil.Instance.OnDownloadFile(server.Url("/k"), r => first = r, null, 5, true);
        StepUntil(() => first is not null);

        var progress = new List<float>();
        WebRequest? second = null;
        DownloadFileUtil.Instance.OnDownloadFile(server.Url("/k"), r => second = r, progress.Add, 5, true);
        StepUntil(() => second is not null);
        // The second caller gets the same request object and a single progress report of 1, so a
        // progress bar still ends full although nothing was downloaded.
        Assert.Same(first, second);
        Assert.Equal([1f], progress);
        Assert.Equal(1, server.Requests);

        // Freeing memory forgets kept requests too, so a later call for this address would have to
        // download again.
        Loader.FreeMemory();
        Assert.Null(Loader.GetWWW(server.Url("/k")));
        Assert.Empty(Loader.GetLoader());
    }

    /// <summary>
    /// The side is the shorter edge and the rest is split evenly: (300 - 200) / 2 = 50. For a
    /// height of 301 the offset is 50.5, cut to 50, so the odd pixel stays on the far side. A
    /// square image is used whole.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 50, 0, 200)]
    [InlineData(200, 301, 0, 50, 200)]
    [InlineData(64, 64, 0, 0, 64)]
    public void A_square_sprite_is_the_largest_centred_square(int width, int height, int x, int y, int side)
    {
        using var server = LoopbackServer.Answering(200, "OK", Png(width, height));
        Sprite? sprite = null;
        Loader.DownloadSprite(server.Url("/p.png"), s => sprite = s);
        StepUntil(() => sprite is not null);
        Assert.Equal(new Rect(x, y, side, side), sprite!.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f), sprite.Pivot);
    }

    [Fact]
    public void Two_square_sprite_requests_before_the_first_completes_get_one_callback()
    {
        using var server = LoopbackServer.Answering(200, "OK", Png(4, 4));
        var calls = new List<string>();
        Loader.DownloadSprite(server.Url("/twice.png"), _ => calls.Add("first"));
        // An address already being waited for is not asked for again, and the second callback is
        // dropped, not queued. The extra frames below give it time to appear if that changed.
        Loader.DownloadSprite(server.Url("/twice.png"), _ => calls.Add("second"));
        StepUntil(() => calls.Count > 0);
        host.Run(5);
        Assert.Equal(["first"], calls);
        Assert.Empty(Loader.dicWait);

        // No step follows this call: once the sprite is in memory the callback runs before the
        // method returns.
        Loader.DownloadSprite(server.Url("/twice.png"), _ => calls.Add("later"));
        Assert.Equal(["first", "later"], calls);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// A backslash separates pieces like a slash, and a question mark, not allowed in file names on
    /// some systems, becomes an underscore. Null means no usable name: the address ends in a slash,
    /// or the last piece is "..", which would point to a folder.
    /// </summary>
    [Theory]
    [InlineData("http://h/images/cover.png", "cover.png")]
    [InlineData("http://h\\dir\\a", "a")]
    [InlineData("http://h/a.png?v=2", "a.png_v=2")]
    [InlineData("http://h/folder/", null)]
    [InlineData("http://h/x/..", null)]
    public void The_cache_file_name_is_the_last_path_piece_made_safe(string url, string? name)
    {
        Assert.Equal(name, ResourceLoaderManager.CacheFileName(url));
    }

    [Fact]
    public void A_url_without_a_file_name_loads_without_the_cache_and_writes_nothing()
    {
        using var server = LoopbackServer.Answering(200, "OK", Png(2, 2));
        Sprite? sprite = null;
        var lines = EncryptionTests.Capture(() =>
        {
            // The cache is asked for, but the address gives no file name. The sprite must still
            // arrive, with a warning and no file in root.
            Loader.DownloadSpriteDefault(server.Url("/folder/"), s => sprite = s, cacheLocal: true);
            StepUntil(() => sprite is not null);
        });
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no cache file name", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(root, "*.png"));
    }

    [Fact]
    public void Release_operations_drop_what_they_release_and_log_what_they_cannot_find()
    {
        using var server = LoopbackServer.Answering(200, "OK", Png(2, 2));
        string url = server.Url("/r.png");
        Sprite? sprite = null;
        Loader.DownloadSpriteDefault(url, s => sprite = s);
        StepUntil(() => sprite is not null);
        var texture = Loader.dicTextureLoader[url];

        // Removing a texture destroys it and forgets its request, but the sprite entry for the
        // address stays. DisposeWWW at the end of the test clears that one.
        Loader.RemoveTexture(url);
        Assert.False(EngineObject.IsAlive(texture));
        Assert.False(Loader.dicTextureLoader.ContainsKey(url));
        Assert.Null(Loader.GetWWW(url));
        Assert.True(Loader.dicSpriteLoader.ContainsKey(url));

        var lines = EncryptionTests.Capture(() => Loader.RemoveTexture("never stored"));
        Assert.Contains((LogLevel.Error, "Unload Resource Not Find"), lines);

        WebRequest? w = null;
        DownloadFileUtil.Instance.OnDownloadFile(server.Url("/song.mp3"), r => w = r, null, 5, true);
        StepUntil(() => w is not null);
        // The request for r.png went with its texture, so the song is the one still kept.
        // Releasing it also empties its bytes, which shows in the reference held here.
        Loader.FreeAudioAndAssetBundle();
        Assert.Empty(Loader.GetLoader());
        Assert.Empty(w!.Bytes);

        // The request passed in is new and was never sent; the sprite entry is found by the
        // address.
        Loader.DisposeWWW(url, WebRequest.Get(url));
        Assert.False(Loader.dicSpriteLoader.ContainsKey(url));
    }

    /// <summary>
    /// Builds a valid PNG of the given size for the server to send. One pixel differs from the
    /// fill, so the picture is not a single flat colour.
    /// </summary>
    internal static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height, new Color(0.2f, 0.4f, 0.8f));
        texture.SetPixel(0, 0, new Color(1, 0, 0));
        return texture.EncodeToPng();
    }

    // routines resume once a frame; downloads finish in the background, so real time must pass too
    // the stall limit counts frames, so a frame must leave an answering server ample real time: under a loaded
    // machine a loopback answer can take tens of milliseconds, and 50 quick frames would count as a stall
    private void StepUntil(Func<bool> done, int realDelayMs = 20)
    {
        // The 20-second limit is measured in real time and not in frames, so a download that never
        // ends fails the test instead of hanging the run.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "timed out waiting");
            // The condition is tested before the first step, so a result that is already there
            // costs no frame.
            host.Step();
            Thread.Sleep(realDelayMs);
        }
    }
}
