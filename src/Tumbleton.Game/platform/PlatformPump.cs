using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The stand-in SDKs' "native side" in the frame loop: raises their due events on the main thread, delivers push
/// messages and tokens, and carries the ad overlay. One object per process's platform, kept across scene loads.
/// </summary>
public sealed class PlatformPump : Behaviour
{
    private PlatformSession? session;
    private AdOverlay? overlay;

    internal static PlatformPump Create(PlatformSession session)
    {
        var o = new SceneObject("[Platform]");
        DontDestroyOnLoad(o);
        var pump = o.AddComponent<PlatformPump>();
        pump.session = session;
        pump.overlay = AdOverlay.Create(session.Ads);
        return pump;
    }

    protected override void Update()
    {
        var platform = session!;
        if (platform.Disposed)
        {
            // the pump and overlay of a platform the process reset dropped
            Destroy(SceneObject);
            if (IsAlive(overlay))
            {
                Destroy(overlay!.SceneObject);
            }

            return;
        }

        platform.Ads.Pump();
        platform.Messaging.Pump();
    }
}
