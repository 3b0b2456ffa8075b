using System.Text;

namespace Tumbleton.Engine;

/// <summary>
/// A download from a file:// or http(s):// URL or a plain file path. It runs in the background once sent; its state
/// is published with volatile writes (the body before the done flag), so a routine that yields <see cref="Send"/>
/// resumes on the main thread with the whole result. Failures never throw: they end the request with <see cref="Error"/>.
/// </summary>
public sealed partial class WebRequest : IDisposable
{
    private const long UnknownLength = -1;

    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly WebUrl target;
    private readonly CancellationTokenSource abortSource = new();
    private WebRequestOperation? operation;
    private int finished;
    private volatile bool done;
    private volatile string? error;
    private volatile byte[]? body;
    private volatile bool disposed;
    private int responseCode;
    private long received;
    private long expected = UnknownLength;
    private string? text;
    private Texture2D? texture;
    private bool textureTried;

    private WebRequest(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        target = WebUrl.Parse(url);
    }

    /// <summary>Response bodies larger than this fail, unless a request sets its own <see cref="MaxResponseBytes"/>.</summary>
    public static long DefaultMaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>A GET request; nothing happens until <see cref="Send"/>.</summary>
    public static WebRequest Get(string url) => new(url);

    public string Url { get; }

    /// <summary>The address without query, fragment or user info: what may be written to logs.</summary>
    public string SafeUrl => target.SafeText;

    /// <summary>Seconds the whole request may take; 0 for no limit.</summary>
    public float Timeout { get; set; }

    /// <summary>Seconds without any received byte (also while connecting) before the request fails; 0 for no limit.</summary>
    public float StallTimeout { get; set; } = 30f;

    /// <summary>The clock of both time limits (a test hands in one it moves itself).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Largest accepted body in bytes (after decompression).</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Redirects followed (to http and https only, never from https to http).</summary>
    public int MaxRedirects { get; set; } = 10;

    /// <summary>True once sent.</summary>
    public bool IsSent => operation is not null;

    /// <summary>True once the request ended: success, error, timeout or abort.</summary>
    public bool IsDone => done;

    /// <summary>
    /// Download progress from 0 to 1; 1 once done. Without a known length it grows with every received block and stays
    /// below 1 until the end, so a caller can tell a moving download from a stalled one.
    /// </summary>
    public float Progress
    {
        get
        {
            if (done)
            {
                return 1f;
            }

            long got = Interlocked.Read(ref received);
            long total = Interlocked.Read(ref expected);
            if (total > 0)
            {
                return MathF.Min(0.999f, (float)((double)got / total));
            }

            return (float)(got / (got + 262144.0)) * 0.999f;
        }
    }

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>Error text of a failed request; null while running and on success. Holds no query strings.</summary>
    public string? Error => error;

    /// <summary>HTTP status of the last response (200 for a file read, 404 for a missing file; 0 when none).</summary>
    public int ResponseCode => Volatile.Read(ref responseCode);

    /// <summary>The response body once done (also of an HTTP error response); empty before, after a failure without a body, and after dispose.</summary>
    public byte[] Bytes => disposed ? [] : body ?? [];

    /// <summary>The body as UTF-8 text (a byte order mark is skipped).</summary>
    public string Text
    {
        get
        {
            if (!done)
            {
                return "";
            }

            return text ??= new UTF8Encoding(false).GetString(StripBom(Bytes));
        }
    }

    /// <summary>
    /// The body decoded as an image (PNG, or what the platform decoder reads), made once and kept; null while running,
    /// after a failure and when the body is not an image. Call from the main thread.
    /// </summary>
    public Texture2D? Texture
    {
        get
        {
            if (!done || error is not null || disposed)
            {
                return null;
            }

            if (!textureTried)
            {
                textureTried = true;
                texture = Texture2D.FromImage(Bytes, TextureName());
            }

            return texture;
        }
    }

    /// <summary>Adds a request header (http only); before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        headers[name] = value;
    }

    /// <summary>Starts the request in the background (once; later calls return the same operation). Yield the result to wait.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation is not null)
        {
            return operation;
        }

        operation = new WebRequestOperation(this);
        var settings = new Settings(Timeout, StallTimeout, MaxResponseBytes, MaxRedirects, Clock);
#pragma warning disable RS0030 // a request owns its transfer: it runs in the background and resumes its routine on the main thread
        _ = Task.Run(() => RunAsync(settings));
#pragma warning restore RS0030
        return operation;
    }

    /// <summary>Stops a running request now: it is done with the error "aborted".</summary>
    public void Abort()
    {
        if (operation is null || done)
        {
            return;
        }

        Finish("aborted", ResponseCode, null);
        abortSource.Cancel();
    }

    /// <summary>Aborts when running and releases the body.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Abort();
        if (operation is null)
        {
            Finish("disposed", 0, null);
        }

        disposed = true;
        body = null;
        text = null;

        // the texture may be in use elsewhere (sprites, caches): its owner destroys it
        texture = null;
    }

    /// <summary>Publishes the outcome once; the done flag is written last so readers see the body with it.</summary>
    private bool Finish(string? failure, int code, byte[]? data)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0)
        {
            return false;
        }

        error = failure;
        Volatile.Write(ref responseCode, code);
        body = data;
        done = true;
        return true;
    }

    private void ThrowIfSent()
    {
        if (operation is not null)
        {
            throw new InvalidOperationException("the request was already sent");
        }
    }

    private string TextureName()
    {
        string safe = SafeUrl.TrimEnd('/', '\\');
        int slash = safe.LastIndexOfAny(['/', '\\']);
        return slash >= 0 ? safe[(slash + 1)..] : safe;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsSpan(3) : bytes;

    private readonly record struct Settings(float Timeout, float StallTimeout, long MaxBytes, int MaxRedirects, TimeProvider Clock);
}
