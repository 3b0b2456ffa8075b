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
        http.DefaultRequestHeaders.UserAgent.ParseAdd(UserAgent());
        return http;
    }

    // the application's own name and version ("Name/1.0"), so the engine names no product
    private static string UserAgent()
    {
        var name = System.Reflection.Assembly.GetEntryAssembly()?.GetName();
        var product = name?.Name is { Length: > 0 } n && System.Net.Http.Headers.ProductInfoHeaderValue.TryParse(n + "/1.0", out _) ? n : "Engine";
        var version = name?.Version ?? new Version(1, 0);
        return product + "/" + version.Major + "." + version.Minor;
    }
}
