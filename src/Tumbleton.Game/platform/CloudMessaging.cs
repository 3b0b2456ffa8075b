using System.Text.Json;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The push-messaging client of one process, behind <see cref="CloudMessagingSdk"/>: a registration token issued
/// shortly after start-up, topic subscriptions, and messages a tester drops as JSON files into push/ of the
/// writable folder (read once, removed). Handlers are called on the main thread. The token is synthetic and is
/// never written to a record.
/// </summary>
public sealed class CloudMessaging
{
    /// <summary>Seconds between the SDK becoming available and the token.</summary>
    public const float TokenDelay = 0.5f;

    /// <summary>Seconds between two looks into push/.</summary>
    public const float PollInterval = 0.5f;

    private readonly PlatformSession session;
    private double availableAt = -1;
    private bool tokenIssued;
    private double nextPoll;
    private string? pushRoot;
    private string? pushFolder;

    internal CloudMessaging(PlatformSession session) => this.session = session;

    /// <summary>A token is asked for once the SDK is available.</summary>
    public bool TokenRegistrationOnInitEnabled { get; set; }

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    /// <summary>Subscribes to a topic; completes at once.</summary>
    public Task SubscribeAsync(string topic)
    {
        session.Records.App.Write("subscribe", topic);
        return Task.CompletedTask;
    }

    /// <summary>Main-thread work, once a frame: the token when it is due, a look into push/ every half second.</summary>
    internal void Pump()
    {
        double now = Time.RealClock.Now;
        if (session.Analytics.IsAvailable && availableAt < 0)
        {
            availableAt = now;
        }

        if (!tokenIssued && TokenRegistrationOnInitEnabled && availableAt >= 0 && now - availableAt >= TokenDelay)
        {
            tokenIssued = true;
            string token = "synthetic-token-" + Guid.NewGuid().ToString("N");
            session.Records.App.Write("token", "registration", [new("length", token.Length)]);
            TokenReceived?.Invoke(token);
        }

        if (availableAt >= 0 && now >= nextPoll)
        {
            nextPoll = now + PollInterval;
            Poll();
        }
    }

    private void Poll()
    {
        // the path is made again only when the root moves: a look every half second must not leave strings behind
        string root = session.Records.Root;
        if (!ReferenceEquals(root, pushRoot))
        {
            pushRoot = root;
            pushFolder = session.Records.PushFolder;
        }

        string folder = pushFolder!;
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (string file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue; // still being written: next look
            }

            if (Parse(text, file) is { } message)
            {
                var data = message.Data.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)).ToList();
                session.Records.App.Write("message", message.Title ?? "", data);
                MessageReceived?.Invoke(message);
            }
        }
    }

    /// <summary>A dropped message: {"title", "body", "from", "link", "data": {text values}}; null when unreadable.</summary>
    public static PushMessage? Parse(string text, string source = "push message")
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var data = new Dictionary<string, string>();
            if (root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in d.EnumerateObject())
                {
                    data[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                }
            }

            string? link = Text(root, "link");
            return new PushMessage
            {
                Title = Text(root, "title"),
                Body = Text(root, "body"),
                From = Text(root, "from") ?? "",
                Link = link is not null && Uri.TryCreate(link, UriKind.Absolute, out var uri) ? uri : null,
                Data = data,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning("push stand-in: " + source + " is not a JSON message: " + e.Message);
            return null;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
