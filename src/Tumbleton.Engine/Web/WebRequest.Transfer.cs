/*
 * Carries out a sent request on a background task and publishes its outcome through Finish.
 * RunAsync joins the abort, timeout and stall sources into one token, then hands the target to
 * ReadFileAsync or DownloadAsync. Both read the body through ReadBodyAsync, which updates the
 * progress counters that callers poll from other threads. Errors that these methods do not finish
 * themselves travel up as exceptions, and RunAsync turns them into error text. Finish accepts only
 * the first outcome, so a late result cannot replace an abort.
 */
using System.Globalization;
using System.Net;

namespace Tumbleton.Engine;

public sealed partial class WebRequest
{
    /// <summary>
    /// Works from the settings that Send copied, so changing the request's properties after sending
    /// has no effect on the running transfer.
    /// </summary>
    private async Task RunAsync(Settings settings)
    {
        // The overall limit starts here and spans connecting, redirects and the body; zero or a
        // negative value means no limit.
        using var timeoutSource = new CancellationTokenSource(settings.Timeout > 0f ? Seconds(settings.Timeout) : System.Threading.Timeout.InfiniteTimeSpan, settings.Clock);
        using var stallSource = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, settings.Clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abortSource.Token, timeoutSource.Token, stallSource.Token);
        var transfer = new Transfer(this, settings, stallSource, linked.Token);
        // Armed before any I/O, so a connection attempt that gets no answer also counts as a
        // stall.
        transfer.Alive();
        try
        {
            switch (target.Type)
            {
                case WebUrl.Kind.File:
                    await ReadFileAsync(target.FilePath!, transfer).ConfigureAwait(false);
                    break;
                case WebUrl.Kind.Http:
                    await DownloadAsync(target.Uri!, transfer).ConfigureAwait(false);
                    break;
                default:
                    Finish("unsupported URL: " + SafeUrl + " (only file, http and https)", 0, null);
                    break;
            }
        }
        catch (Exception) when (abortSource.IsCancellationRequested)
        {
            // The filters ask which source fired, not what was thrown, and abort is asked first.
            // Abort has already published this same outcome before cancelling, so this call then
            // changes nothing.
            Finish("aborted", ResponseCode, null);
        }
        catch (Exception) when (timeoutSource.IsCancellationRequested)
        {
            // a cancelled read may surface as an I/O error: the source that fired tells why
            Finish("timed out after " + SecondsText(settings.Timeout) + " s", ResponseCode, null);
        }
        catch (Exception) when (stallSource.IsCancellationRequested)
        {
            Finish("stalled: no data for " + SecondsText(settings.StallTimeout) + " s", ResponseCode, null);
        }
        catch (ResponseTooLargeException)
        {
            Finish("response larger than " + settings.MaxBytes + " bytes", ResponseCode, null);
        }
        catch (Exception e)
        {
            Finish(Describe(e), ResponseCode, null);
        }
        finally
        {
            // the sources are disposed next: the stall timer must not be re-armed after that
            transfer.Stop();
        }
    }

    private async Task ReadFileAsync(string path, Transfer transfer)
    {
        // File.Exists is false for a directory, so without this check a directory would be
        // reported as missing, with code 404.
        if (Directory.Exists(path))
        {
            Finish("not a file: " + path, 0, null);
            return;
        }

        if (!File.Exists(path))
        {
            Finish("file not found: " + path, 404, null);
            return;
        }

        byte[] data;
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.Asynchronous | FileOptions.SequentialScan);
            long length = stream.Length;
            // Refuses by length before a buffer is allocated or a byte is read.
            if (length > transfer.Settings.MaxBytes)
            {
                throw new ResponseTooLargeException();
            }

            Interlocked.Exchange(ref expected, length);
            data = await ReadBodyAsync(stream, length, transfer).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The file can vanish between the existence check and the open, so this gives the same
            // outcome as the check above.
            Finish("file not found: " + path, 404, null);
            return;
        }
        catch (UnauthorizedAccessException)
        {
            Finish("cannot read file: " + path + " (access denied)", 0, null);
            return;
        }

        Finish(null, 200, data);
    }

    /// <summary>
    /// Follows redirects by hand, one request per hop, because the shared client does not follow
    /// them and each target must pass the checks below.
    /// </summary>
    private async Task DownloadAsync(Uri uri, Transfer transfer)
    {
        var token = transfer.Token;
        // Counts the redirects already followed. With MaxRedirects 2, hops 0 and 1 may redirect
        // and a redirect answered on hop 2 is refused; with 0 the first one is refused.
        for (int hop = 0; ; hop++)
        {
            // A new message for each hop, since HttpClient refuses to send the same one twice.
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            // SetRequestHeader throws once the request is sent, so the dictionary does not change
            // during this loop.
            foreach (var (name, value) in headers)
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }

            // Returns as soon as the headers are in, so the body is streamed under the size cap,
            // progress and stall timer instead of being buffered by the client.
            using var response = await SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            transfer.Alive();
            int code = (int)response.StatusCode;
            // Published early so that a failure while reading the body still reports this status.
            Volatile.Write(ref responseCode, code);
            // A redirect status without a Location falls through and is treated as an ordinary
            // response.
            if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
            {
                // A relative location is resolved against the current hop's address, not the first
                // one: "b" seen from "/x/a" gives "/x/b".
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                string? refused = hop >= transfer.Settings.MaxRedirects ? "too many redirects (more than " + transfer.Settings.MaxRedirects + ")"
                    : next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps ? "redirect to a non-http location refused"
                    : uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp ? "redirect from https to http refused"
                    : null;
                if (refused is not null)
                {
                    Finish(refused, code, null);
                    return;
                }

                uri = next;
                continue;
            }

            long? length = response.Content.Headers.ContentLength;
            // A missing length compares as false and passes; ReadBodyAsync then enforces the cap
            // while reading.
            if (length > transfer.Settings.MaxBytes)
            {
                throw new ResponseTooLargeException();
            }

            Interlocked.Exchange(ref expected, length ?? UnknownLength);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var data = await ReadBodyAsync(stream, length, transfer).ConfigureAwait(false);
            // An HTTP error still delivers its body, so callers can read the server's explanation
            // next to the error text.
            string? failure = code >= 400 ? StatusLine(response) : null;
            Finish(failure, code, data);
            return;
        }
    }

    /// <summary>Reads the whole body, counting bytes for progress, re-arming the stall timer and enforcing the size cap.</summary>
    private async Task<byte[]> ReadBodyAsync(Stream stream, long? length, Transfer transfer)
    {
        long cap = transfer.Settings.MaxBytes;
        var token = transfer.Token;
        // A byte array cannot be longer than this, whatever the cap allows. An unknown length
        // passes.
        if (length > Array.MaxLength)
        {
            throw new ResponseTooLargeException();
        }

        if (length is { } known)
        {
            // With a known length the array is filled in place and needs no final copy; length 0
            // skips the loop and returns an empty array.
            var exact = new byte[known];
            int got = 0;
            while (got < exact.Length)
            {
                int n = await stream.ReadAsync(exact.AsMemory(got), token).ConfigureAwait(false);
                // A read of 0 bytes means the stream ended, which before the promised length is a
                // truncated body and not a success.
                if (n == 0)
                {
                    throw new IOException("connection closed after " + got + " of " + known + " bytes");
                }

                got += n;
                Interlocked.Exchange(ref received, got);
                transfer.Alive();
            }

            return exact;
        }

        // The one byte beyond the cap tells a full body from an oversized one. With cap 100 the
        // buffer holds 101: a body of 100 leaves room for the read that returns 0, while a 101st
        // byte fails the check below.
        var buffer = new byte[(int)Math.Min(16384, cap + 1)];
        int count = 0;
        while (true)
        {
            // A full buffer must grow before the next read: reading into an empty slice returns 0,
            // which would look like the end of the body.
            if (count == buffer.Length)
            {
                if (count > cap || count >= Array.MaxLength)
                {
                    throw new ResponseTooLargeException();
                }

                // Doubles up to the cap plus one; with cap 40000 the sizes are 16384, 32768,
                // 40001. The long arithmetic keeps the doubling from overflowing.
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, Math.Min(cap + 1, Array.MaxLength)));
            }

            int n = await stream.ReadAsync(buffer.AsMemory(count), token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            count += n;
            Interlocked.Exchange(ref received, count);
            transfer.Alive();
            if (count > cap)
            {
                throw new ResponseTooLargeException();
            }
        }

        return count == buffer.Length ? buffer : buffer.AsSpan(0, count).ToArray();
    }

    /// <summary>
    /// Covers 301, 302, 303, 307 and 308; other 3xx codes such as 304 are handled as ordinary
    /// responses.
    /// </summary>
    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string StatusLine(HttpResponseMessage response) =>
        "HTTP/" + response.Version.ToString(2) + " " + (int)response.StatusCode + " " + (response.ReasonPhrase ?? response.StatusCode.ToString());

    /// <summary>
    /// Prefers the inner exception's message, as HttpRequestException often only wraps the real
    /// cause, and puts the error category in front when it is known.
    /// </summary>
    private string Describe(Exception e)
    {
        var inner = e is HttpRequestException { InnerException: { } cause } ? cause : e;
        string message = e is HttpRequestException http && http.HttpRequestError != HttpRequestError.Unknown
            ? Words(http.HttpRequestError) + ": " + inner.Message
            : inner.Message;

        // messages can quote the address: never let a query string through
        if (target.Uri is { } uri && uri.Query.Length > 0)
        {
            // The text as given and its normalized form can differ in escaping or letter case, so
            // both are replaced.
            message = message.Replace(Url, SafeUrl, StringComparison.Ordinal).Replace(uri.AbsoluteUri, SafeUrl, StringComparison.Ordinal);
        }

        return message;
    }

    private static string Words(HttpRequestError error) => error switch
    {
        HttpRequestError.NameResolutionError => "cannot resolve host",
        HttpRequestError.ConnectionError => "cannot connect",
        HttpRequestError.SecureConnectionError => "secure connection failed",
        HttpRequestError.ResponseEnded => "connection closed early",
        _ => "request failed",
    };

    /// <summary>
    /// Capped at about 2.1 million seconds (int.MaxValue milliseconds), so a huge limit does not
    /// give a delay the timer rejects.
    /// </summary>
    private static TimeSpan Seconds(float s) => TimeSpan.FromSeconds(Math.Min(s, int.MaxValue / 1000.0));

    private static string SecondsText(float seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Per-send state of the background transfer: its settings, token and stall timer.</summary>
    private sealed class Transfer(WebRequest owner, Settings settings, CancellationTokenSource stall, CancellationToken token)
    {
        /// <summary>
        /// Set by RunAsync before the stall source is disposed; once it is 1, Alive no longer
        /// touches the timer.
        /// </summary>
        private int stopped;

        public Settings Settings { get; } = settings;

        public CancellationToken Token { get; } = token;

        /// <summary>Data arrived (or the request started): the stall timer starts again.</summary>
        public void Alive()
        {
            if (Settings.StallTimeout > 0f && Volatile.Read(ref stopped) == 0 && !owner.done)
            {
                // CancelAfter replaces the pending deadline, so the limit applies to each gap
                // between blocks and not to the whole transfer.
                stall.CancelAfter(Seconds(Settings.StallTimeout));
            }
        }

        public void Stop() => Volatile.Write(ref stopped, 1);
    }

    /// <summary>
    /// A type of its own, so that RunAsync can tell the size limit from I/O errors and word it with
    /// the configured maximum.
    /// </summary>
    private sealed class ResponseTooLargeException : Exception
    {
    }
}
