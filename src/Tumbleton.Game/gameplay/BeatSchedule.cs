namespace Tumbleton.Gameplay;

/// <summary>
/// The beat schedule as plain arithmetic on a song's beat times: which beats place a level, where levels stop, when
/// the run is won and where a continue resumes. The run controller and the autoplay bot both ask it. Everything is
/// single precision, in the same order of operations as it has always been, so decisions stay bit for bit the same.
/// </summary>
public readonly struct BeatSchedule
{
    /// <summary>Seconds before its beat that a level is placed.</summary>
    public const float LevelLead = 0.2f;

    /// <summary>How much closer than the beat gap a spawning beat may lie to the reference beat.</summary>
    public const float GapTolerance = 0.1f;

    /// <summary>Song 0's first reference beat: no level is scheduled for its beats 0 to 8.</summary>
    public const int FirstSongReferenceBeat = 8;

    /// <summary>
    /// The beat gap of both maps (their run controllers' <c>f_BeatDistance</c>), which imported songs are rewritten
    /// for: less the 0.1 s tolerance, at least 1.2 s between two level-spawning beats. A jump is back on the new floor
    /// 0.9 s after its tap, so the next tap may come 0.3 s sooner than the beats' gap (one tap late, the next early)
    /// and still find the jelly on the ground.
    /// </summary>
    public const float MapBeatDistance = 1.3f;

    private readonly float[] beats;
    private readonly float beatDistance;

    /// <summary>A schedule over <paramref name="beats"/> (string order) with the beat gap and a cut-off from <see cref="CutOff"/>.</summary>
    public BeatSchedule(float[] beats, float beatDistance, int end)
    {
        ArgumentNullException.ThrowIfNull(beats);
        this.beats = beats;
        this.beatDistance = beatDistance;
        End = end;
    }

    /// <summary>The cut-off beat: levels are placed only for beats before it.</summary>
    public int End { get; }

    /// <summary>The reference beat a fresh run of song <paramref name="song"/> starts from.</summary>
    public static int FirstReference(int song) => song == 0 ? FirstSongReferenceBeat : 0;

    /// <summary>The last beat kept by greedy thinning at the beat gap, where the reference is 0.0 until a beat other than 0 is kept.</summary>
    public static int CutOff(float[] beats, float beatDistance)
    {
        int end = 0;
        for (int i = 0; i < beats.Length; i++)
        {
            // beat 0 can pass without moving the reference off 0.0
            float reference = end != 0 ? beats[end] : 0f;
            if (beats[i] - reference >= beatDistance)
            {
                end = i;
            }
        }

        return end;
    }

    /// <summary>This frame's step for the beat at <paramref name="index"/> against the reference beat, at music position <paramref name="musicTime"/>.</summary>
    public BeatStep Step(int index, int reference, float musicTime)
    {
        int n = beats.Length;
        if (index >= n)
        {
            return n > 0 && musicTime >= beats[n - 1] ? BeatStep.Victory : BeatStep.None;
        }

        if (musicTime < beats[index] - LevelLead)
        {
            return BeatStep.None;
        }

        if (!IsSpawning(index, reference))
        {
            return BeatStep.Advance;
        }

        return index < End ? BeatStep.Spawn : BeatStep.SpawnPastCutOff;
    }

    /// <summary>The next beat from <paramref name="index"/> on that places a level (its floor closes on that beat), or -1 when none will.</summary>
    public int NextClosingBeat(int index, int reference)
    {
        if ((uint)reference >= (uint)beats.Length)
        {
            return -1;
        }

        for (int k = index; k < beats.Length; k++)
        {
            if (IsSpawning(k, reference))
            {
                return k < End ? k : -1;
            }
        }

        return -1;
    }

    /// <summary>Every beat from <paramref name="index"/> on that will place a level, in order, for a run that examines beats from there with <paramref name="reference"/> as its reference beat.</summary>
    public List<int> ClosingBeats(int index, int reference)
    {
        var closing = new List<int>();
        if ((uint)reference >= (uint)beats.Length)
        {
            return closing;
        }

        for (int k = Math.Max(index, 0); k < End; k++)
        {
            if (IsSpawning(k, reference))
            {
                closing.Add(k);
                reference = k;
            }
        }

        return closing;
    }

    /// <summary>The resume point of a death with this reference beat: two beats before it, the music at that beat when it is beat 1 or later.</summary>
    public ResumePoint ResumeFrom(int reference)
    {
        int index = reference - 2;
        float time = index >= 1 && index < beats.Length ? beats[index] : 0f;
        return new ResumePoint(index, reference, time);
    }

    // a reference beat past the list (song 0 shorter than its reference) makes no spawning step
    private bool IsSpawning(int index, int reference) =>
        (uint)reference < (uint)beats.Length && beats[index] - beats[reference] >= beatDistance - GapTolerance;
}
