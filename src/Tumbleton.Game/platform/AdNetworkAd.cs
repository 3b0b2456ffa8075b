namespace Tumbleton.Platform;

/// <summary>One full-screen ad the stand-in network has accepted to show.</summary>
public sealed class AdNetworkAd
{
    internal AdNetworkAd(bool rewarded, float length)
    {
        Rewarded = rewarded;
        Length = length;
    }

    /// <summary>A rewarded video (else an interstitial).</summary>
    public bool Rewarded { get; }

    /// <summary>Seconds it plays.</summary>
    public float Length { get; }

    /// <summary>On screen ("opened" was raised).</summary>
    public bool Opened { get; internal set; }

    /// <summary>Real time of the opening.</summary>
    public double OpenedAt { get; internal set; }

    /// <summary>It played to its end (a rewarded video has given its reward).</summary>
    public bool Completed { get; internal set; }

    /// <summary>The viewer may close it now.</summary>
    public bool CanClose => Opened && (!Rewarded || Completed || AdNetworkSdk.Mode == AdNetworkMode.CloseEarly);

    /// <summary>Seconds left to play, from <paramref name="now"/>.</summary>
    public double Remaining(double now) => Opened ? Math.Max(0, Length - (now - OpenedAt)) : Length;
}
