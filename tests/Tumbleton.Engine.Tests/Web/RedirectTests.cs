/*
 * Checks how WebRequest treats 302 responses, using a loopback server that redirects every path
 * except "/final" to one chosen location. The server's request count shows how many hops were
 * really made, apart from what the request reports.
 */
using System.Text;

namespace Tumbleton.Engine.Tests.Web;

public class RedirectTests
{
    /// <summary>
    /// The location decides the scenario: "/final" ends the chain, while "/start" leads back to
    /// itself forever.
    /// </summary>
    private static LoopbackServer Redirecting(string location) => new(async (path, s, ct) =>
    {
        var reply = path == "/final"
            ? LoopbackServer.Response(200, "OK", Encoding.ASCII.GetBytes("landed"))
            : LoopbackServer.Response(302, "Found", [], "Location: " + location + "\r\n");
        await s.WriteAsync(reply, ct);
    });

    [Fact]
    public void A_redirect_to_http_is_followed()
    {
        using var server = Redirecting("/final");
        using var request = WebRequest.Get(server.Url("/start"));
        request.Send();
        LoopbackServer.WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal("landed", request.Text);
        Assert.Equal(2, server.Requests);
    }

    /// <summary>
    /// With a limit of 3, the loop costs 4 requests: the first plus three followed redirects, the
    /// fourth 302 being refused. The file location is refused after 1.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname", "redirect to a non-http location refused", 1)]
    [InlineData("/start", "too many redirects (more than 3)", 4)]
    public void Redirects_out_of_http_or_in_a_loop_are_refused(string location, string error, int requests)
    {
        using var server = Redirecting(location);
        using var request = WebRequest.Get(server.Url("/start"));
        request.MaxRedirects = 3;
        request.Send();
        LoopbackServer.WaitDone(request);

        Assert.Equal(error, request.Error);
        Assert.Equal(302, request.ResponseCode);
        Assert.Empty(request.Bytes);
        Assert.Equal(requests, server.Requests);
    }
}
