/*
 * Pins the text form of note times: BeatText.Format writes one time, Join puts the times of a note
 * list together with '#', and Parse turns such a string back into floats.
 */
using Corvane.Content;

namespace Tumbleton.Content.Tests.Notes;

public class BeatTextTests
{
    /// <summary>
    /// Seven significant digits drop the last bit of 1.5000001f, and very small or large values
    /// switch to exponent form.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1.5000001f, "1.5")]
    [InlineData(0.08958334f, "0.08958334")]
    [InlineData(128.6f, "128.6")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(2.25f, "2.25")]
    public void Times_are_written_in_the_general_format_with_seven_digits(float value, string text)
    {
        Assert.Equal(text, BeatText.Format(value));
    }

    [Fact]
    public void Notes_join_in_list_order_with_one_separator_between_times()
    {
        NoteData[] notes = [new() { timeAppear = 0f }, new() { timeAppear = 1.5000001f }, new() { timeAppear = 0.5f }, new() { timeAppear = 0.5f }];

        Assert.Equal("0#1.5#0.5#0.5", BeatText.Join(notes));
        Assert.Equal("2.25", BeatText.Join([new NoteData { timeAppear = 2.25f }]));
        Assert.Equal("", BeatText.Join(Array.Empty<NoteData>()));
    }

    [Fact]
    public void Parsing_gives_back_the_times_in_string_order()
    {
        // These values survive seven digits, so exact equality holds; 1.5000001f would come back
        // as 1.5f. The unsorted order shows that neither direction sorts.
        float[] times = [3f, 0.08958334f, 128.6f, 0.00001f, 1f];

        Assert.Equal(times, BeatText.Parse(BeatText.Join(times)));
        Assert.Empty(BeatText.Parse(""));
    }

    /// <summary>
    /// An empty piece between or after separators is an error, although a wholly empty string
    /// parses to no times. A comma is not accepted as a decimal mark.
    /// </summary>
    [Theory]
    [InlineData("1##2")]
    [InlineData("1#")]
    [InlineData("1,5")]
    [InlineData("x")]
    public void A_piece_that_is_not_a_number_fails(string text)
    {
        Assert.Throws<FormatException>(() => BeatText.Parse(text));
    }
}
