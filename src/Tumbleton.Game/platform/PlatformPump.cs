using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The stand-in SDKs' "native side" in the frame loop: raises their due events on the main thread, delivers push
/// messages and tokens, and carries the ad overlay. One object, kept across scene loads, made on first use.
/// </summary>
public sealed class PlatformPump : Behaviour
{
    private static PlatformPump? instance;

    /// <summary>The pump, made (with the ad overlay) when there is none.</summary>
    public static PlatformPump Ensure()
    {
        if (IsAlive(instance))
        {
            return instance!;
        }

        var o = new SceneObject("[Platform]");
        DontDestroyOnLoad(o);
        instance = o.AddComponent<PlatformPump>();
        AdOverlay.Create();
        return instance;
    }

    protected override void Update()
    {
        AdNetworkSdk.Pump();
        AppAnalyticsSdk.Pump();
    }


    /// <summary>Forgets the pump (the process reset).</summary>
    internal static void Forget() => instance = null;
}
