using Tumbleton.Engine;
using Tumbleton.State;

namespace Tumbleton.Platform;

/// <summary>
/// The stand-in platform of one process, a part of its <see cref="ProcessState"/>: the three mobile SDKs, their
/// records, the device's facts, the Java bridge, the promotion on screen and the pump that drives them in the frame
/// loop. The static SDK classes (<see cref="AdNetworkSdk"/>, <see cref="AppAnalyticsSdk"/>, ...) reach it through
/// <see cref="Current"/>; the reset drops it with its state.
/// </summary>
public sealed class PlatformSession : IProcessPart<PlatformSession>, IDisposable
{
    private readonly ProcessState owner;
    private PlatformPump? pump;

    private PlatformSession(ProcessState owner)
    {
        this.owner = owner;
        Records = new PlatformRecords();
        Analytics = new AppAnalytics(this);
        RemoteConfig = new RemoteConfig(this);
        Messaging = new CloudMessaging(this);
        Attribution = new Attribution(this);
        Ads = new AdNetwork(this);
    }

    /// <summary>The running process's platform.</summary>
    public static PlatformSession Current => ProcessState.Current.Get<PlatformSession>();

    public PlatformRecords Records { get; }

    public AppAnalytics Analytics { get; }

    public RemoteConfig RemoteConfig { get; }

    public CloudMessaging Messaging { get; }

    public Attribution Attribution { get; }

    public AdNetwork Ads { get; }

    public DeviceProfile Device { get; } = new();

    public NativeBridge Bridge { get; } = new();

    /// <summary>The cross-promotion overlay on screen, if any.</summary>
    public PromotionOverlay? Promotion { get; internal set; }

    /// <summary>True once its process was reset: answers that arrive later are dropped.</summary>
    public bool Disposed => owner.Disposed;

    public static PlatformSession Create(ProcessState owner) => new(owner);

    /// <summary>The pump (with the ad overlay), made when there is none alive.</summary>
    public PlatformPump EnsurePump()
    {
        if (!EngineObject.IsAlive(pump))
        {
            pump = PlatformPump.Create(this);
        }

        return pump!;
    }

    public void Dispose() => Records.Dispose();
}
