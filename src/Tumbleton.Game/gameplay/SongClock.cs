using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>
/// What time it is in the song: the music source's position (smooth and monotonic while it plays: the engine's
/// sources follow the output clock, the device's or real time) less the player's audio offset, which is fixed when
/// the clock is made; and a moment on the real clock (<see cref="Engine.Time.RealClock"/>) turned into song time and back.
/// </summary>
public sealed class SongClock
{
    /// <summary>The oldest a tap may be in the frame that sees it; an older stamp counts as this old.</summary>
    public const double MaxTapAge = 0.25;

    private readonly Func<AudioSource?> music;

    /// <summary>A clock over the source <paramref name="music"/> gives (read at every call), earlier by <paramref name="offsetMs"/>.</summary>
    public SongClock(Func<AudioSource?> music, int offsetMs)
    {
        this.music = music ?? throw new ArgumentNullException(nameof(music));
        OffsetMs = offsetMs;
        OffsetSeconds = offsetMs / 1000f;
    }

    /// <summary>How late the player hears the music, in milliseconds, for the life of this clock.</summary>
    public int OffsetMs { get; }

    /// <summary><see cref="OffsetMs"/> in seconds.</summary>
    public float OffsetSeconds { get; }

    /// <summary>The music source's own position in seconds (what a player hears the offset later); 0 without music.</summary>
    public float SoundTime => music() is { } source ? source.Time : 0f;

    /// <summary>The song's time in seconds: what the player hears now, the source's position less the offset; 0 without music.</summary>
    public float Time => music() is { } source ? source.Time - OffsetSeconds : 0f;

    /// <summary>The song's time at real moment <paramref name="realTime"/> of this frame (a tap's), at most <see cref="MaxTapAge"/> ago.</summary>
    public double SongTimeAt(double realTime) => Time - Math.Clamp(Engine.Time.RealClock.Now - realTime, 0.0, MaxTapAge);

    /// <summary>The real moment the song reaches <paramref name="songTime"/>, from where it stands now.</summary>
    public double RealTimeAt(float songTime) => Engine.Time.RealClock.Now + (songTime - Time);
}
