/*
 * Runs WebRequest against LoopbackServer, a server on the local machine whose handler is scripted
 * per test, and checks the error text, status code, byte count and body the request ends with.
 * Most tests go through Fetch, which sends and waits for the end; those that must act during the
 * transfer build the request themselves and steer the server or the clock. Failures are read from
 * Error, not caught as exceptions, and a body cut short by a limit is not handed out.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Tumbleton.Engine.Tests.Web;

public class HttpRequestTests
{
    /// <summary>
    /// Setup runs before Send, so limits set there hold from the start of the transfer. The request
    /// comes back finished, and the caller disposes it.
    /// </summary>
    private static WebRequest Fetch(string url, Action<WebRequest>? setup = null)
    {
        var request = WebRequest.Get(url);
        setup?.Invoke(request);
        request.Send();
        LoopbackServer.WaitDone(request);
        return request;
    }

    [Fact]
    public void A_good_response_delivers_its_body()
    {
        var body = LoopbackServer.Body(300_000);
        using var server = LoopbackServer.Answering(200, "OK", body);

        using var request = Fetch(server.Url("/level.bin"));

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(body, request.Bytes);
        Assert.Equal(body.Length, request.DownloadedBytes);
    }

    [Fact]
    public void A_server_error_is_an_error_with_its_code_and_body()
    {
        using var server = LoopbackServer.Answering(500, "Internal Server Error", Encoding.UTF8.GetBytes("boom"));

        using var request = Fetch(server.Url("/x"));

        Assert.Equal(500, request.ResponseCode);
        // For an HTTP failure the error is the response's status line, and the body stays readable
        // beside it.
        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.Error);
        Assert.Equal("boom", request.Text);
    }

    /// <summary>
    /// Without headers the stall happens while waiting for the response; with them it happens 10
    /// bytes into a promised 1000. Those 10 count in DownloadedBytes, but Bytes stays empty.
    /// </summary>
    [Trait("Speed", "Slow")]
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_stops_sending_fails_after_the_stall_timeout(bool sendsHeaders)
    {
        using var server = new LoopbackServer(async (_, s, ct) =>
        {
            if (sendsHeaders)
            {
                await s.WriteAsync(LoopbackServer.Head(200, "OK", "Content-Length: 1000\r\n"), ct);
                await s.WriteAsync(new byte[10], ct);
                await s.FlushAsync(ct);
            }

            // Keeps the handler from returning, so the request meets silence and not the end of
            // the exchange.
            await Task.Delay(Timeout.Infinite, ct);
        });

        using var request = Fetch(server.Url("/slow"), r => r.StallTimeout = 0.3f);

        Assert.Equal("stalled: no data for 0.3 s", request.Error);
        Assert.Equal(sendsHeaders ? 10 : 0, request.DownloadedBytes);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_trickle_that_never_stalls_still_ends_at_the_overall_timeout()
    {
        // the request's clock moves only here, 0.1 s after each byte has arrived: no pause of a loaded machine
        // can stretch a gap between bytes past the stall limit
        var clock = new FakeTimeProvider();
        // Each Release lets the handler send one byte, which keeps the server in step with the
        // test's clock.
        using var next = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async (_, s, ct) =>
        {
            await s.WriteAsync(LoopbackServer.Head(200, "OK", "Content-Length: 100000\r\n"), ct);
            while (true)
            {
                await next.WaitAsync(ct);
                await s.WriteAsync(new byte[1], ct);
                await s.FlushAsync(ct);
            }
        });
        using var request = WebRequest.Get(server.Url("/trickle"));
        // One 0.1 s step between bytes stays under this limit, while six steps reach the 0.6 s
        // overall limit.
        request.StallTimeout = 0.25f;
        request.Timeout = 0.6f;
        request.Clock = clock;

        request.Send();
        for (int sent = 1; !request.IsDone; sent++)
        {
            next.Release();
            // The clock may move only after the byte has been counted; otherwise three steps
            // without data would pass the stall limit. IsDone ends the wait too, since a finished
            // request counts no more bytes. The 30 s are real time and only bound a hang.
            Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes >= sent || request.IsDone, TimeSpan.FromSeconds(30)), "byte " + sent + " did not arrive");
            clock.Advance(TimeSpan.FromSeconds(0.1));
        }

        // each byte restarted the stall timer, so only the overall limit could end it
        Assert.Equal("timed out after 0.6 s", request.Error);
        Assert.InRange(request.DownloadedBytes, 5, 6);
    }

    [Fact]
    public void Abort_ends_a_running_request_at_once()
    {
        using var server = new LoopbackServer((_, _, ct) => Task.Delay(Timeout.Infinite, ct));
        using var request = WebRequest.Get(server.Url("/never"));
        request.Send();

        request.Abort();

        // Checked with no wait in between, so Abort must have finished the request by the time it
        // returns.
        Assert.True(request.IsDone);
        Assert.Equal("aborted", request.Error);
    }

    /// <summary>
    /// The body of 50,000 bytes exceeds the cap of 40,000 in both cases. With a length header the
    /// excess is announced up front; without one it shows only as the bytes are counted. Either way
    /// the result is an error and no body, not a truncated one.
    /// </summary>
    [Theory]
    [InlineData("withLength")]
    [InlineData("streamed")]
    public void A_body_above_the_size_cap_fails(string framing)
    {
        var body = LoopbackServer.Body(50_000);
        using var server = new LoopbackServer(async (_, s, ct) =>
            await s.WriteAsync(LoopbackServer.Response(200, "OK", body, withLength: framing == "withLength"), ct));

        using var request = Fetch(server.Url("/big"), r => r.MaxResponseBytes = 40_000);

        Assert.Equal("response larger than 40000 bytes", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void Progress_moves_with_each_block_when_the_length_is_unknown()
    {
        // Holds back the second block until the test has read the progress after the first.
        var rest = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, s, ct) =>
        {
            await s.WriteAsync(LoopbackServer.Head(200, "OK", ""), ct);
            await s.WriteAsync(new byte[1000], ct);
            await s.FlushAsync(ct);
            await rest.Task.WaitAsync(ct);
            await s.WriteAsync(new byte[1000], ct);
        });
        using var request = WebRequest.Get(server.Url("/stream"));
        request.Send();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Polls until the first block is counted, for 10 s at most, so a lost block fails an
        // assert and does not hang the test.
        while (request.DownloadedBytes < 1000 && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(2);
        }

        // Must be read before the gate opens, as the request may then finish and report 1.
        float partial = request.Progress;
        rest.SetResult();
        LoopbackServer.WaitDone(request);

        Assert.InRange(partial, 0.001f, 0.99f);
        Assert.Equal(2000, request.Bytes.Length);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_refused_connection_is_an_error_that_keeps_the_query_out()
    {
        int port;
        // Borrows a port from a short-lived server. Disposing it leaves the port with no listener,
        // so the connection below is refused.
        using (var probe = new LoopbackServer((_, _, _) => Task.CompletedTask))
        {
            port = probe.Port;
        }

        using var request = Fetch("http://127.0.0.1:" + port + "/scores?token=SECRET123");

        Assert.NotNull(request.Error);
        Assert.DoesNotContain("SECRET123", request.Error);
        Assert.DoesNotContain("SECRET123", request.SafeUrl);
        // No response ever arrived, so the code stays 0; a caller has to look at Error to learn of
        // the failure.
        Assert.Equal(0, request.ResponseCode);
    }
}
