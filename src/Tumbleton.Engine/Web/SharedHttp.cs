using System.Net;

namespace Tumbleton.Engine;

/// <summary>The one HTTP client of the process: pooled connections, no automatic redirects (requests follow them with checks).</summary>
internal static class SharedHttp
{
    private static readonly Lazy<HttpClient> client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Client => client.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            // long-lived client: pick up DNS changes now and then
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Tumbleton/1.0");
        return http;
    }
}
