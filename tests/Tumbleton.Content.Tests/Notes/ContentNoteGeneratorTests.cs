/*
 * Pins how ContentNoteGenerator turns MIDI bytes into NoteData: which keys a difficulty keeps, how
 * note-ons and note-offs pair, how ticks become seconds and which callbacks run. Most tests
 * describe tracks with TrackWriter, wrap them with Smf.File and go through the Generate helpers,
 * which fail on an error callback. The callback tests call GenerateNotes directly. Times are
 * compared as exact floats in many places, so the order of the float operations in the generator
 * is part of what is tested.
 */
using Corvane.Content;
using Tumbleton.Content.Tests.Support;

namespace Tumbleton.Content.Tests.Notes;

public class ContentNoteGeneratorTests
{
    /// <summary>
    /// The completion callback must run before GenerateNotes returns: result is checked straight
    /// afterwards, and IsType fails if it is still null.
    /// </summary>
    internal static List<NoteData> Generate(byte[] midi, Difficulty difficulty = Difficulty.Easy)
    {
        List<NoteData>? result = null;
        new ContentNoteGenerator().GenerateNotes(midi, difficulty, null, notes => result = notes, message => Assert.Fail(message));
        return Assert.IsType<List<NoteData>>(result);
    }

    /// <summary>Seconds at 120 bpm, in the single precision the generator uses.</summary>
    private static float At(long ticks, int division = 480) => (500000f / 1000000f) / division * ticks;

    /// <summary>
    /// Builds the file from writers and uses the default difficulty, Easy, so keys in the bands of
    /// other difficulties are dropped.
    /// </summary>
    private static List<NoteData> Generate(int division, params TrackWriter[] tracks) =>
        Generate(Smf.File(division, tracks.Select(t => t.Body()).ToArray()));

    [Fact]
    public void Times_use_single_precision_seconds_per_tick()
    {
        // At 480 ticks per quarter and 0.5 s per quarter, tick 960 is 1 s and tick 1440 is 1.5 s.
        // The seconds per tick are rounded to a float before the multiplication, which gives
        // 1.5000001f for the second note; computing in double or multiplying first would change
        // it.
        var notes = Generate(480, new TrackWriter().Tempo(0, 500000).Note(960, 970, 72).Note(1440, 1450, 72));

        Assert.Equal(1.0f, notes[0].timeAppear);
        Assert.Equal(1.5000001f, notes[1].timeAppear);
        Assert.NotEqual(1.5f, notes[1].timeAppear);
        Assert.Equal("1#1.5", BeatText.Join(notes));
    }

    /// <summary>
    /// The limit is inclusive: 86 ticks give duration 0 and Single, 87 ticks give 87 * 0.5 / 480 =
    /// 0.090625 s and Multi.
    /// </summary>
    [Theory]
    [InlineData(86, 0f, NoteDataType.Single)]
    [InlineData(87, 0.090625f, NoteDataType.Multi)]
    [InlineData(0, 0f, NoteDataType.Single)]
    public void Notes_of_86_ticks_or_less_have_no_duration(int ticks, float duration, NoteDataType type)
    {
        var note = Generate(480, new TrackWriter().Note(0, ticks, 72)).Single();

        Assert.Equal(duration, note.duration, 6);
        Assert.Equal(type, note.type);
    }

    [Fact]
    public void The_86_tick_limit_does_not_scale_with_the_resolution()
    {
        var note = Generate(96, new TrackWriter().Note(0, 87, 72)).Single();

        Assert.Equal(NoteDataType.Multi, note.type);
        Assert.Equal(At(87, 96), note.duration);
    }

    /// <summary>
    /// Easy drops a key only when it belongs to the band of another difficulty. Keys 50, 70, 80,
    /// 110 and 127 lie in no band and count as Easy.
    /// </summary>
    [Theory]
    [InlineData(72, true)]
    [InlineData(76, true)]
    [InlineData(50, true)]
    [InlineData(70, true)]
    [InlineData(80, true)]
    [InlineData(110, true)]
    [InlineData(127, true)]
    [InlineData(60, false)]
    [InlineData(64, false)]
    [InlineData(84, false)]
    [InlineData(88, false)]
    [InlineData(96, false)]
    [InlineData(102, false)]
    [InlineData(120, false)]
    [InlineData(124, false)]
    public void Easy_keeps_its_band_and_every_key_outside_all_bands(int key, bool kept)
    {
        var notes = Generate(96, new TrackWriter().Note(0, 10, key));

        Assert.Equal(kept ? 1 : 0, notes.Count);
    }

    /// <summary>
    /// The rows test band edges: 60 and 64 are SuperEasy while 59 and 65 fall back to Easy. The
    /// last row, 255, is beyond the MIDI key range and still gets Easy instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, Difficulty.Easy)]
    [InlineData(59, Difficulty.Easy)]
    [InlineData(60, Difficulty.SuperEasy)]
    [InlineData(64, Difficulty.SuperEasy)]
    [InlineData(65, Difficulty.Easy)]
    [InlineData(72, Difficulty.Easy)]
    [InlineData(84, Difficulty.Normal)]
    [InlineData(88, Difficulty.Normal)]
    [InlineData(96, Difficulty.Advanced)]
    [InlineData(102, Difficulty.Advanced)]
    [InlineData(103, Difficulty.Easy)]
    [InlineData(120, Difficulty.SuperHard)]
    [InlineData(124, Difficulty.SuperHard)]
    [InlineData(125, Difficulty.Easy)]
    [InlineData(255, Difficulty.Easy)]
    public void Suitable_difficulty_is_the_band_holding_the_key(int key, Difficulty expected)
    {
        Assert.Equal(expected, ContentNoteGenerator.GetSuitableDifficulty((byte)key));
    }

    [Theory]
    [InlineData(Difficulty.SuperEasy, 62)]
    [InlineData(Difficulty.Normal, 86)]
    [InlineData(Difficulty.Advanced, 100)]
    [InlineData(Difficulty.SuperHard, 122)]
    public void Other_difficulties_keep_only_their_band(Difficulty difficulty, int key)
    {
        // Key 50 lies in no band and key 74 is in the Easy band, so both must disappear for the
        // other difficulties.
        var notes = Generate(Smf.File(96, new TrackWriter().Note(0, 10, key).Note(20, 30, 50).Note(40, 50, 74).Body()), difficulty);

        Assert.Equal(key, notes.Single().nodeID);
    }

    [Fact]
    public void Pending_notes_of_a_key_pair_last_in_first_out()
    {
        // The off at 200 closes the on at 100 (100 ticks long), then the off at 300 closes the on
        // at 0 (300 ticks long). The later start is therefore listed first.
        var notes = Generate(480, new TrackWriter().NoteOn(0, 72).NoteOn(100, 72).NoteOff(200, 72).NoteOff(300, 72));

        Assert.Equal([At(100), 0f], notes.Select(n => n.timeAppear));
        Assert.Equal([At(100), At(300)], notes.Select(n => n.duration));
        Assert.Equal([0, 1], notes.Select(n => n.noteOrder));
    }

    [Fact]
    public void Pairing_is_by_key_across_channels_and_tracks()
    {
        // Key 73 starts on track 0 at tick 200 and ends on track 1 at tick 400, so pairing has to
        // work on the events of all tracks in time order, ignoring the channel.
        var notes = Generate(
            480,
            new TrackWriter().NoteOn(0, 72, channel: 0).NoteOff(100, 72, channel: 5).NoteOn(200, 73, channel: 2),
            new TrackWriter().NoteOff(400, 73, channel: 9));

        Assert.Equal([(72, 0f, At(100)), (73, At(200), At(200))], notes.Select(n => (n.nodeID, n.timeAppear, n.duration)));
    }

    [Fact]
    public void Notes_are_listed_in_the_order_they_end()
    {
        // Key 72 starts first but ends at 500, after key 73 ends at 200; noteOrder follows the end
        // order, not the start order.
        var notes = Generate(480, new TrackWriter().Note(0, 500, 72).Note(100, 200, 73));

        Assert.Equal([73, 72], notes.Select(n => n.nodeID));
        Assert.Equal([0, 1], notes.Select(n => n.noteOrder));
    }

    [Fact]
    public void Note_offs_at_one_tick_end_in_track_order()
    {
        // Both notes end at tick 100. Track 0 wins the tie even though its note started later.
        var notes = Generate(480, new TrackWriter().Note(10, 100, 74), new TrackWriter().Note(0, 100, 73));

        Assert.Equal([74, 73], notes.Select(n => n.nodeID));
    }

    [Fact]
    public void A_velocity_zero_note_on_ends_a_note()
    {
        var notes = Generate(480, new TrackWriter().NoteOn(0, 72).NoteOn(480, 72, velocity: 0));

        Assert.Equal((0f, 0.5f), (notes.Single().timeAppear, notes.Single().duration));
    }

    [Fact]
    public void A_note_off_with_nothing_pending_is_skipped()
    {
        // The off at tick 0 comes before any note-on and the one at 30 after key 72 has already
        // ended; neither may produce a note or disturb the pairs around it.
        var notes = Generate(480, new TrackWriter().NoteOff(0, 72).Note(10, 20, 72).NoteOff(30, 72).Note(40, 50, 73));

        Assert.Equal([72, 73], notes.Select(n => n.nodeID));
    }

    [Fact]
    public void Only_the_first_tempo_of_the_tracks_as_read_times_the_song()
    {
        // track 0's tempo comes later in time than track 1's but is first in track order
        var notes = Generate(
            480,
            new TrackWriter().Tempo(960, 250000).Tempo(1000, 1000000).Note(960, 970, 72),
            new TrackWriter().Tempo(0, 125000).Note(480, 490, 73));

        // 250000 microseconds per quarter apply to the whole song, even before tick 960 where the
        // event stands: tick 480 is 0.25 s and tick 960 is 0.5 s.
        Assert.Equal([(73, 0.25f), (72, 0.5f)], notes.Select(n => (n.nodeID, n.timeAppear)));
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 0.5f)]
    public void Without_a_tempo_event_the_song_runs_at_120_bpm(bool withTempo, float time)
    {
        var track = new TrackWriter().Note(960, 970, 72);
        if (withTempo)
        {
            // Adding the tempo after the note is fine, because TrackWriter orders events by tick
            // when it writes the body.
            track.Tempo(0, 250000);
        }

        Assert.Equal(time, Generate(480, track).Single().timeAppear);
    }

    /// <summary>
    /// The index is the key modulo 12: 76 - 72 = 4, 50 - 48 = 2, 127 - 120 = 7.
    /// </summary>
    [Theory]
    [InlineData(72, 0)]
    [InlineData(76, 4)]
    [InlineData(50, 2)]
    [InlineData(127, 7)]
    public void String_index_is_the_pitch_class(int key, int index)
    {
        var note = Generate(96, new TrackWriter().Note(0, 10, key)).Single();

        Assert.Equal((key, index, false, false), (note.nodeID, note.stringIndex, note.isSlash, note.isShake));
    }

    [Fact]
    public void Progress_is_reported_once_at_one_then_completion_with_the_same_list()
    {
        var calls = new List<string>();
        List<NoteData>? progressed = null;
        List<NoteData>? completed = null;

        new ContentNoteGenerator().GenerateNotes(
            Smf.File(96, new TrackWriter().Note(0, 10, 72).Body()),
            Difficulty.Easy,
            (progress, notes) => { calls.Add("progress " + progress); progressed = notes; },
            notes => { calls.Add("complete"); completed = notes; },
            message => calls.Add("error " + message));

        Assert.Equal(["progress 1", "complete"], calls);
        Assert.Same(progressed, completed);
    }

    [Fact]
    public void Content_without_kept_notes_completes_with_an_empty_list()
    {
        // Key 86 belongs to Normal, so Easy keeps nothing; that is a normal completion, not an
        // error.
        var notes = Generate(Smf.File(96, new TrackWriter().Note(0, 10, 86).Body()));

        Assert.Empty(notes);
    }

    [Fact]
    public void Absent_callbacks_are_allowed()
    {
        var generator = new ContentNoteGenerator();

        generator.GenerateNotes(Smf.File(96, new TrackWriter().Note(0, 10, 72).Body()), Difficulty.Easy, null, null, null);
        // Empty content takes the error path, so this call covers a null error callback, and the
        // one before covers null progress and completion.
        generator.GenerateNotes(Array.Empty<byte>(), Difficulty.Easy, null, null, null);
    }

    /// <summary>
    /// Unreadable bytes surface as an exception from GenerateNotes; the error callback is not used
    /// for them, so callers have to handle both.
    /// </summary>
    [Fact]
    public void A_parse_failure_is_thrown_and_no_callback_runs()
    {
        var called = false;

        var error = Assert.ThrowsAny<Exception>(() => new ContentNoteGenerator().GenerateNotes(
            "RIFF"u8.ToArray(), Difficulty.Easy, (_, _) => called = true, _ => called = true, _ => called = true));

        Assert.Equal("Midi Failed to Load!", error.Message);
        Assert.False(called);
    }

    [Fact]
    public void A_source_that_is_not_a_byte_array_is_a_type_error()
    {
        // The source parameter accepts a string at compile time, so the wrong type only shows up
        // as a failed cast at run time.
        Assert.Throws<InvalidCastException>(() => new ContentNoteGenerator().GenerateNotes("MThd", Difficulty.Easy, null, null, null));
    }

    [Fact]
    public void A_division_of_zero_is_reported_as_an_error_instead_of_infinite_times()
    {
        var messages = new List<string>();
        var completed = false;

        // Division 0 is the divisor in seconds per tick, and float division would yield infinity
        // without an exception. The generator sends one message to the error callback and does not
        // complete.
        new ContentNoteGenerator().GenerateNotes(
            Smf.File(0, new TrackWriter().Note(10, 20, 72).Body()), Difficulty.Easy, null, _ => completed = true, messages.Add);

        Assert.False(completed);
        Assert.Single(messages);
    }
}
