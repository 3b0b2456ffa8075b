using Tumbleton.Gameplay;

namespace Tumbleton.Autoplay;

/// <summary>How a bot that sees nothing on screen chooses its taps while a run is live: planned from the music alone.</summary>
public abstract class TapPolicy
{
    private readonly List<float> planned = [];
    private int next;

    /// <summary>Taps made in this run.</summary>
    public int Taps { get; private set; }

    /// <summary>A run went live: plans its taps (music times) afresh from the schedule.</summary>
    public void Begin(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        planned.Clear();
        Plan(gm, planned);
        planned.Sort();
        next = 0;
        Taps = 0;
    }

    /// <summary>
    /// Whether to tap now, so that the tap is seen by the next frame, whose music is <paramref name="frameTime"/>
    /// further on: the first frame at or after a planned time sees it. Several due in one frame make one tap.
    /// </summary>
    public bool Due(float musicTime, float frameTime, out float tapTime)
    {
        tapTime = 0f;
        if (next >= planned.Count || planned[next] > musicTime + frameTime)
        {
            return false;
        }

        tapTime = planned[next];
        while (next < planned.Count && planned[next] <= musicTime + frameTime)
        {
            next++;
        }

        Taps++;
        return true;
    }

    /// <summary>The run's taps as music times in seconds, in any order.</summary>
    protected abstract void Plan(GameManager gm, List<float> taps);

    /// <summary>The schedule's spawning beats the run will meet, from where it stands.</summary>
    protected static List<int> ClosingBeats(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        return gm.Schedule.ClosingBeats(gm.index, gm.indexOld);
    }
}

/// <summary>Taps at each spawning beat's music time plus an offset and a normal jitter, as a person keeping time would.</summary>
public sealed class BeatTaps : TapPolicy
{
    private readonly Random random;
    private readonly float offset;
    private readonly double jitter;

    /// <summary>A policy with its offset and jitter (standard deviation) in seconds, drawing from <paramref name="seed"/>.</summary>
    public BeatTaps(float offset, double jitter, int seed)
    {
        this.offset = offset;
        this.jitter = jitter;
        random = new Random(seed);
    }

    protected override void Plan(GameManager gm, List<float> taps)
    {
        foreach (int beat in ClosingBeats(gm))
        {
            taps.Add(gm.timesBit[beat] + offset + (float)(jitter * Normal(random)));
        }
    }

    /// <summary>A standard normal draw (Box-Muller).</summary>
    public static double Normal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        double u = 1.0 - random.NextDouble();
        double v = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
    }
}

/// <summary>Taps at random times (a Poisson process) at the beat bot's average rate over the song.</summary>
public sealed class RandomTaps : TapPolicy
{
    private readonly Random random;

    /// <summary>A policy drawing from <paramref name="seed"/>.</summary>
    public RandomTaps(int seed) => random = new Random(seed);

    protected override void Plan(GameManager gm, List<float> taps)
    {
        var beats = ClosingBeats(gm);
        if (beats.Count == 0)
        {
            return;
        }

        float end = gm.timesBit[^1];
        float start = GameManager.Clock.SoundTime; // the bot hears the source's own clock
        double rate = beats.Count / Math.Max(end - start, 1f);
        for (double t = start - Math.Log(1.0 - random.NextDouble()) / rate; t < end; t -= Math.Log(1.0 - random.NextDouble()) / rate)
        {
            taps.Add((float)t);
        }
    }
}

/// <summary>Taps where a recorded run tapped: each life's taps by the music's time, half a frame early, so each is seen by the frame it was seen in.</summary>
public sealed class ReplayTaps : TapPolicy
{
    private readonly RunRecord record;
    private int life;

    /// <summary>A policy playing back <paramref name="record"/>'s taps.</summary>
    public ReplayTaps(RunRecord record) => this.record = record ?? throw new ArgumentNullException(nameof(record));

    protected override void Plan(GameManager gm, List<float> taps)
    {
        if (life < record.Lives.Count)
        {
            float half = record.FrameTime / 2f;
            foreach (float t in record.Lives[life])
            {
                taps.Add(t - half);
            }
        }

        life++;
    }
}
