/*
 * Gives web request tests a real HTTP peer whose raw response bytes each test controls. The
 * constructor binds the port and starts AcceptLoop, which passes each connection to a background
 * Serve; that reads the request head, counts it and runs the handler, which writes the whole
 * response itself. Response, Head and Body build bytes for handlers to send. One cancellation
 * source ends the loop, the reads and the handlers on disposal.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tumbleton.Engine.Tests.Web;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 and an ephemeral port; each connection gets the handler (request path, stream).</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> handler;
    /// <summary>
    /// Serve tasks can overlap on pool threads while the test thread reads this, hence the
    /// Interlocked and Volatile access.
    /// </summary>
    private int requests;

    public LoopbackServer(Func<string, Stream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system choose, so the real number is known only after Start has bound
        // the socket.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref requests);

    /// <summary>Cancelled when the server is disposed: stalling handlers wait on it.</summary>
    public CancellationToken Stopping => stop.Token;

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>A server answering every request with one fixed response.</summary>
    public static LoopbackServer Answering(int code, string reason, byte[] body) =>
        new(async (_, s, ct) => await s.WriteAsync(Response(code, reason, body), ct));

    /// <summary>
    /// Each line in extraHeaders must end with its own CRLF, since only the blank line closing the
    /// head is added here. Without a length, the client learns the body's end from the connection
    /// closing.
    /// </summary>
    public static byte[] Response(int code, string reason, byte[] body, string extraHeaders = "", bool withLength = true)
    {
        var head = "HTTP/1.1 " + code + " " + reason + "\r\nConnection: close\r\n"
            + (withLength ? "Content-Length: " + body.Length + "\r\n" : "") + extraHeaders + "\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    /// <summary>
    /// Gives only the head, so a handler can send the body in its own pieces or stall before it.
    /// </summary>
    public static byte[] Head(int code, string reason, string headers) =>
        Encoding.ASCII.GetBytes("HTTP/1.1 " + code + " " + reason + "\r\nConnection: close\r\n" + headers + "\r\n");

    public static byte[] Body(int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            // The cast keeps the low eight bits: the bytes run 7, 38, 69, and index 9 gives 286,
            // stored as 30. Shifted or missing data therefore shows up in a comparison.
            bytes[i] = (byte)(i * 31 + 7);
        }

        return bytes;
    }

    /// <summary>Waits (bounded) until the request ends; requests run in the background.</summary>
    public static void WaitDone(WebRequest request, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(2);
        }

        Assert.True(request.IsDone, "the request did not end");
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept and wakes handlers waiting on the token; the
        // accept loop treats the resulting exception as its normal exit.
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Disposing the client closes the connection once the handler returns, as the "Connection:
        // close" header promises.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream, stop.Token);
                // Counted before the handler runs, so a client that has seen a response finds its
                // request already in the total.
                Interlocked.Increment(ref requests);
                await handler(path, stream, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception)
            {
                // the client went away or the server stopped
            }
        }
    }

    private static async Task<string> ReadRequestPath(Stream stream, CancellationToken ct)
    {
        var head = new List<byte>(512);
        var one = new byte[1];
        // Reads single bytes to stop exactly at the blank line, leaving any request body in the
        // stream; the cap bounds a head that never ends.
        while (head.Count < 16384)
        {
            if (await stream.ReadAsync(one, ct) == 0)
            {
                break;
            }

            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
            {
                break;
            }
        }

        var firstLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        var parts = firstLine.Split(' ');
        // "GET /start HTTP/1.1" yields "/start"; a connection closed before sending anything
        // yields "/".
        return parts.Length > 1 ? parts[1] : "/";
    }
}
