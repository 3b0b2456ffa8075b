using System.Globalization;
using System.Text.Json;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The remote-configuration client of one process, behind <see cref="RemoteConfigSdk"/>: defaults, a fetch that
/// reads content/BuildGame/RemoteConfig.json after a delay on a worker thread (made to fail or throttle by
/// <see cref="Mode"/>), activation, and value reads. Safe from any thread; a fetch that ends after its process was
/// reset changes nothing.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>More fetches than this within an hour are throttled, as the service does.</summary>
    public const int FetchesPerHour = 5;

    private readonly PlatformSession session;
    private readonly object gate = new();
    private readonly Dictionary<string, string> defaults = new();
    private readonly Dictionary<string, string> active = new();
    private readonly List<double> fetchTimes = new();
    private Dictionary<string, string>? fetched;
    private RemoteConfigInfo info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);
    private RemoteConfigSettings settings = new();

    // the service stamps fetches with the wall clock; the stand-in takes it once and follows the real-time clock
#pragma warning disable RS0030
    private static readonly DateTime launchWallClock = DateTime.UtcNow;
#pragma warning restore RS0030

    internal RemoteConfig(PlatformSession session) => this.session = session;

    /// <summary>How fetches end (the launch's --remote-config).</summary>
    public RemoteConfigMode Mode { get; set; } = RemoteConfigMode.Ok;

    /// <summary>The client's settings (a copy; write them back with the setter).</summary>
    public RemoteConfigSettings Settings
    {
        get
        {
            lock (gate)
            {
                return new RemoteConfigSettings { IsDeveloperMode = settings.IsDeveloperMode };
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate)
            {
                settings = new RemoteConfigSettings { IsDeveloperMode = value.IsDeveloperMode };
            }

            session.Records.App.Write("setConfigSettings", "", [new("developer_mode", value.IsDeveloperMode)]);
        }
    }

    /// <summary>What is known of the last fetch.</summary>
    public RemoteConfigInfo Info
    {
        get
        {
            lock (gate)
            {
                return info;
            }
        }
    }

    /// <summary>Every key with a default or an active value.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                return defaults.Keys.Union(active.Keys).ToList();
            }
        }
    }

    /// <summary>Registers default values (name to value); they answer until a fetch is activated.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var entries = new List<KeyValuePair<string, object?>>();
        lock (gate)
        {
            foreach (var (key, value) in values)
            {
                defaults[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                entries.Add(new(key, value));
            }
        }

        session.Records.App.Write("setDefaults", "", entries);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Fetches the remote values on a worker thread; fetched values become active only through
    /// <see cref="ActivateAsync"/>. A failed fetch faults the task; a throttled one completes with the throttled status.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        session.Analytics.RequireAvailable();
        var mode = Mode;
        string? text = PlatformFiles.ReadBuildGame("RemoteConfig.json");
        double delay = FetchSeconds(text);
#pragma warning disable RS0030 // the fetch completes on the SDK's own worker thread, as the real one does
        return Task.Run(async () =>
#pragma warning restore RS0030
        {
            await Task.Delay(TimeSpan.FromSeconds(delay)).ConfigureAwait(false);
            Finish(mode, text, cacheExpiration);
        });
    }

    /// <summary>Makes the last fetched values active; false when there was nothing new.</summary>
    public Task<bool> ActivateAsync()
    {
        bool changed;
        lock (gate)
        {
            changed = fetched is not null;
            if (fetched is not null)
            {
                active.Clear();
                foreach (var (key, value) in fetched)
                {
                    active[key] = value;
                }

                fetched = null;
            }
        }

        session.Records.App.Write("activate", "", [new("changed", changed)]);
        return Task.FromResult(changed);
    }

    /// <summary>The active value of a key, else its default, else the empty value.</summary>
    public RemoteConfigValue GetValue(string key)
    {
        lock (gate)
        {
            return new RemoteConfigValue(active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : "");
        }
    }

    private void Finish(RemoteConfigMode mode, string? text, TimeSpan cacheExpiration)
    {
        double now = Time.RealClock.Now;
        var wall = launchWallClock.AddSeconds(now);
        lock (gate)
        {
            if (session.Disposed)
            {
                return; // fetched before the process reset: nobody waits for it now
            }

            fetchTimes.RemoveAll(t => now - t > 3600);
            fetchTimes.Add(now);
            if (mode == RemoteConfigMode.Fail)
            {
                info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            }
            else if (mode == RemoteConfigMode.Throttled || (fetchTimes.Count > FetchesPerHour && !settings.IsDeveloperMode))
            {
                info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = wall.AddHours(1) };
            }
            else
            {
                fetched = Values(text);
                info = info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = wall };
            }
        }

        var outcome = Info;
        session.Records.App.Write("fetch", "", [
            new("status", outcome.LastFetchStatus.ToString()),
            new("reason", outcome.LastFetchStatus == LastFetchStatus.Failure ? outcome.LastFetchFailureReason.ToString() : ""),
            new("cache_expiration_hours", cacheExpiration.TotalHours),
        ]);
        if (mode == RemoteConfigMode.Fail)
        {
            throw new IOException("remote configuration fetch failed (the stand-in was told to fail)");
        }
    }

    private static double FetchSeconds(string? text)
    {
        if (text is null)
        {
            return 0.3;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("fetchSeconds", out var s) && s.TryGetDouble(out double v) ? v : 0.3;
        }
        catch (JsonException)
        {
            return 0.3;
        }
    }

    // the file's "values" object; each value is kept as its text (numbers and bools as written)
    private Dictionary<string, string> Values(string? text)
    {
        var values = new Dictionary<string, string>();
        if (text is null)
        {
            return values;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("values", out var all) && all.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in all.EnumerateObject())
                {
                    values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                }
            }
        }
        catch (JsonException e)
        {
            AppAnalyticsSdk.LogLine("RemoteConfig.json unreadable: " + e.Message);
        }

        return values;
    }
}
