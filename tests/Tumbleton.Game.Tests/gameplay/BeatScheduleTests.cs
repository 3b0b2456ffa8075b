using Tumbleton.Engine.Tests.Isolation;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

/// <summary>The beat schedule as plain arithmetic; the run controller that follows it is <see cref="BeatScheduleRunTests"/>.</summary>
[Collection(Pure.Name)]
public class BeatScheduleTests
{
    private static readonly float[] Worked = [0.5f, 0.9f, 1.6f, 2.4f, 3f];

    // the cases "in single precision" are ones where double arithmetic on the same decimals decides the other way
    [Theory]
    [InlineData(1.0f, 4, 0.5f, 0.9f, 1.6f, 2.4f, 3f)] // worked example
    [InlineData(1.0f, 1, 1.2f, 1.5f)] // beat 0 passes but the reference stays 0.0, so beat 1 is compared with 0.0
    [InlineData(1.0f, 0, 0.2f, 0.4f, 0.6f)]
    [InlineData(1.0f, 2, 2f, 1f, 3.5f)] // string order, never sorted
    [InlineData(1.0f, 3, 1f, 2f, 3f, 4f)]
    [InlineData(1.0f, 0)] // no beats
    [InlineData(1.0f, 0, 0.5f)] // one beat, short of the gap
    [InlineData(1.0f, 0, 1.5f)] // one beat past the gap: kept, and it is beat 0
    [InlineData(1.0f, 2, 0.5f, 1.5f, 2.5f)] // a gap of exactly the beat gap is kept
    [InlineData(1.1f, 2, 0.5f, 1.3f, 2.4f)] // 2.4 - 1.3 reaches 1.1 in single precision (not in double)
    [InlineData(1.1f, 1, 0.5f, 1.5f, 2.6f)] // 2.6 - 1.5 falls short of 1.1 in single precision (not in double)
    public void The_cut_off_thins_beats_greedily_from_a_reference_of_zero(float beatDistance, int expectedEnd, params float[] beats)
    {
        Assert.Equal(expectedEnd, BeatSchedule.CutOff(beats, beatDistance));
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    public void Song_0_starts_from_reference_beat_8_and_every_other_song_from_beat_0(int song, int reference)
    {
        Assert.Equal(reference, BeatSchedule.FirstReference(song));
    }

    public static TheoryData<float[], int, int, int, float, BeatStep> Steps() => new()
    {
        // worked example, gap 1.0, cut-off 4
        { Worked, 4, 0, 0, 0.29f, BeatStep.None }, // before the lead of beat 0
        { Worked, 4, 0, 0, 0.3f, BeatStep.Advance }, // beat 0 against itself
        { Worked, 4, 1, 0, 0.7f, BeatStep.Advance }, // 0.4 s after the reference
        { Worked, 4, 2, 0, 1.39f, BeatStep.None },
        { Worked, 4, 2, 0, 1.4f, BeatStep.Spawn }, // exactly the lead before 1.6 s
        { Worked, 4, 2, 0, 100f, BeatStep.Spawn }, // however far the music has run, one beat per step
        { Worked, 4, 3, 2, 2.2f, BeatStep.Advance },
        { Worked, 4, 4, 2, 2.8f, BeatStep.SpawnPastCutOff }, // the cut-off beat itself places nothing
        { Worked, 4, 5, 4, 2.99f, BeatStep.None }, // every beat examined, the last not passed
        { Worked, 4, 5, 4, 3f, BeatStep.Victory },
        { Worked, 4, 5, 4, 50f, BeatStep.Victory },

        // single precision: 1.1 - 0.2 lies above 0.9, so 0.9 s is still short of that beat's lead
        { new[] { 1.1f, 5f }, 1, 0, 0, 0.9f, BeatStep.None },

        // the tolerance is 1.0 - 0.1 in single precision: 1.4 - 0.5 reaches it (not in double), 2.1 - 1.2 does not (it does in double)
        { new[] { 0.5f, 1.4f, 5f }, 2, 1, 0, 1.2f, BeatStep.Spawn },
        { new[] { 1.2f, 2.1f, 5f }, 2, 1, 0, 1.9f, BeatStep.Advance },
        { new[] { 1.2f, 2.15f, 5f }, 2, 1, 0, 1.95f, BeatStep.Spawn }, // closer than the gap, within the tolerance

        // a reference beat past the list (song 0 with 8 beats or fewer): no spawning step, still a victory
        { new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f }, 0, 7, 8, 3.8f, BeatStep.Advance },
        { new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f }, 0, 8, 8, 4f, BeatStep.Victory },
        { new[] { 0.5f, 1f, 1.5f }, 0, 2, 8, 1.3f, BeatStep.Advance },

        // no beats: nothing to schedule and nothing to win
        { Array.Empty<float>(), 0, 0, 0, 100f, BeatStep.None },
        { Array.Empty<float>(), 0, 0, 8, 100f, BeatStep.None },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_frame_examines_the_beat_at_the_index_against_the_reference_beat(float[] beats, int end, int index, int reference, float music, BeatStep expected)
    {
        var schedule = new BeatSchedule(beats, 1.0f, end);
        Assert.Equal(expected, schedule.Step(index, reference, music));
    }

    private static readonly float[] Twelve = [0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f, 5.5f, 6f];

    public static TheoryData<float[], int, int, int> ClosingBeats() => new()
    {
        { Worked, 0, 0, 2 },
        { Worked, 2, 0, 2 },
        { Worked, 3, 2, -1 }, // the next spawning beat (3.0 s) is the cut-off: no floor closes there
        { Twelve, 0, 0, 2 }, // any song but 0: the first beat 0.9 s after beat 0
        { Twelve, 0, 8, 10 }, // song 0: the first beat 0.9 s after beat 8 (4.5 s)
        { Twelve[..9], 0, 8, -1 }, // song 0 with 9 beats: its reference is the last beat
        { Twelve[..8], 0, 8, -1 }, // song 0 with 8 beats: the reference lies past the list
        { Twelve, 0, -1, -1 },
        { new[] { 0.5f, 1.4f, 5f }, 0, 0, 1 }, // at the tolerance in single precision
        { new[] { 1.2f, 2.1f, 5f, 9f }, 0, 0, 2 }, // just short of it in single precision: beat 2 is next
        { Array.Empty<float>(), 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(ClosingBeats))]
    public void The_next_closing_beat_is_the_next_spawning_step_before_the_cut_off(float[] beats, int index, int reference, int expected)
    {
        var schedule = new BeatSchedule(beats, 1.0f, BeatSchedule.CutOff(beats, 1.0f));
        Assert.Equal(expected, schedule.NextClosingBeat(index, reference));
    }

    public static TheoryData<float[], int> Plans() => new()
    {
        { [0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f], 0 },
        { [0.5f, 0.9f, 1.6f, 2.4f, 3f], 0 },
        { [0.2f, 0.25f, 1.3f, 1.2f, 2.2f, 2.2f, 2.35f, 3.4f, 5f, 5.05f, 6.1f], 0 }, // repeated and out of order
        { [0.2f, 0.4f, 0.6f, 0.8f, 1f, 1.2f, 1.4f, 1.6f, 1.8f, 2.7f, 3.2f, 4f, 4.1f, 5f], BeatSchedule.FirstSongReferenceBeat },
    };

    /// <summary>The bots plan from the closing beats: they must be the beats the frame-by-frame schedule places levels for.</summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void The_closing_beats_are_the_beats_the_schedule_places_levels_for(float[] beats, int reference)
    {
        var schedule = new BeatSchedule(beats, 1.0f, BeatSchedule.CutOff(beats, 1.0f));
        var placed = new List<int>();
        int index = 0, old = reference;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            var step = schedule.Step(index, old, frame / 60f);
            if (step is BeatStep.None or BeatStep.Victory)
            {
                continue;
            }

            if (step == BeatStep.Spawn)
            {
                placed.Add(index);
            }

            if (step != BeatStep.Advance)
            {
                old = index;
            }

            index++;
        }

        Assert.NotEmpty(placed);
        Assert.Equal(placed, schedule.ClosingBeats(0, reference));
        Assert.Equal(placed.Skip(1), schedule.ClosingBeats(placed[0] + 1, placed[0]));
    }

    [Theory]
    [InlineData(8, 1, -1, 0f, 0)] // the index before the list restores as 0, the music from the start
    [InlineData(8, 2, 0, 0f, 0)]
    [InlineData(8, 3, 1, 1f, 1)] // the music resumes at beat 1
    [InlineData(8, 6, 4, 2.5f, 4)]
    [InlineData(3, 8, 6, 0f, 6)] // song 0 shorter than its reference: the resume beat is not in the list
    [InlineData(0, 0, -2, 0f, 0)]
    public void A_continue_resumes_two_beats_before_the_reference_beat(int beatCount, int reference, int index, float time, int restoredIndex)
    {
        var schedule = new BeatSchedule(Twelve[..beatCount], 1.0f, 0);
        var resume = schedule.ResumeFrom(reference);
        Assert.Equal(new ResumePoint(index, reference, time), resume);
        Assert.Equal(new ResumePoint(restoredIndex, reference, time), resume.Restored());
    }

    [Fact]
    public void A_negative_reference_restores_as_beat_0()
    {
        Assert.Equal(new ResumePoint(0, 0, 0f), new ResumePoint(-3, -1, 0f).Restored());
    }
}
