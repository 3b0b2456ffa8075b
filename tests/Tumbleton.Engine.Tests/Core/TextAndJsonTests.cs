/*
 * Checks the engine's number text, rounding, colour parsing, damped motion and JSON records by
 * calling them directly, with no loop or host. The JSON tests share the nested Settings record,
 * whose defaults differ from the values read, so an ignored key shows up as a default. Two
 * source-generated contexts describe that record: TestRecords carries the options JsonRecord
 * needs, and PlainRecords lacks them and has to be refused.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tumbleton.Engine;
using Tumbleton.Engine.Tests.Isolation;

namespace Tumbleton.Engine.Tests.Core;

[Collection(Pure.Name)]
public class TextAndJsonTests
{
    /// <summary>
    /// Leading zeros are not significant digits, so 0.08958334 keeps all seven of its own, while
    /// 1.5000001 would need an eighth and comes out as 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1.5000001f, "1.5")]
    [InlineData(0.08958334f, "0.08958334")]
    [InlineData(128.6f, "128.6")]
    [InlineData(0.00001f, "1E-05")]
    public void Beat_numbers_are_written_with_seven_significant_digits(float value, string text)
    {
        Assert.Equal(text, Mathx.FloatText(value));
        // Compares two parsers on the same text rather than with the input value, because "1.5"
        // cannot give back 1.5000001.
        Assert.Equal(Mathx.ParseFloat(text), float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A half goes to the even neighbour: 1.5 and 2.5 both give 2, and -0.5 gives 0. Only 2.6,
    /// which is no tie, simply goes to the nearest.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void Rounding_takes_halves_to_even(float value, int expected) => Assert.Equal(expected, Mathx.RoundToInt(value));

    [Fact]
    public void Html_colours_parse_to_opaque_colours()
    {
        var c = Color.ParseHtml("#7809C3");
        Assert.Equal((0x78, 0x09, 0xC3, 255), (c.R8, c.G8, c.B8, c.A8));
        Assert.False(Color.TryParseHtml("#12345", out _));
    }

    [Fact]
    public void An_empty_object_keeps_every_default_and_unknown_keys_are_ignored()
    {
        var r = JsonRecord.FromJson("{}", TestRecords.Default.Settings);
        Assert.Equal(3, r.retries);
        Assert.Equal("key", r.name);
        // The unknown key holds an array, so the reader has to skip a whole nested value before it
        // reaches "mode".
        var s = JsonRecord.FromJson("{\"retries\":5,\"other\":[1,2],\"mode\":\"Fast\"}", TestRecords.Default.Settings);
        Assert.Equal(5, s.retries);
        Assert.Equal("key", s.name);
        Assert.Equal(Mode.Fast, s.mode);
        // Enums are also read from their number, so the order in which Mode declares its members
        // matters here.
        Assert.Equal(Mode.Fast, JsonRecord.FromJson("{\"mode\":1}", TestRecords.Default.Settings).mode);
    }

    /// <summary>
    /// "null" is valid JSON but yields no record, so it has to fail like broken text. Assert.Throws
    /// wants exactly FormatException; a JsonException let through would fail the test.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"retries\":")]
    [InlineData("")]
    [InlineData("null")]
    public void Text_that_is_not_a_record_is_an_error_the_caller_can_catch(string text) =>
        Assert.Throws<FormatException>(() => JsonRecord.FromJson(text, TestRecords.Default.Settings));

    [Theory]
    [InlineData("{\"retries\":\"5\"}")]
    [InlineData("{// a note\n\"retries\":5,}")]
    [InlineData("{\"retries\":5,\"name\":\"key\"/* kept */}")]
    public void Records_take_comments_trailing_commas_and_numbers_in_strings(string text) =>
        Assert.Equal(5, JsonRecord.FromJson(text, TestRecords.Default.Settings).retries);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_written_record_reads_back_with_enums_by_name(bool indented)
    {
        var text = JsonRecord.ToJson(new Settings { retries = 9, name = "n\"q", mode = Mode.Fast }, TestRecords.Default.Settings, indented);
        // Only the indented writer puts a space after the colon.
        Assert.Contains("\"mode\":" + (indented ? " " : "") + "\"Fast\"", text, StringComparison.Ordinal);
        Assert.Equal(indented, text.Contains('\n', StringComparison.Ordinal));
        var back = JsonRecord.FromJson(text, TestRecords.Default.Settings);
        // The quote inside the name checks escaping in both directions.
        Assert.Equal((9, "n\"q", Mode.Fast), (back.retries, back.name, back.mode));
    }

    [Fact]
    public void A_context_without_the_record_options_is_refused_rather_than_reading_nothing()
    {
        // Settings has only fields, which the serializer skips unless IncludeFields is set.
        // Without the refusal, retries would silently stay 3 instead of becoming 5.
        Assert.Throws<ArgumentException>(() => JsonRecord.FromJson("{\"retries\":5}", PlainRecords.Default.Settings));
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(new Settings(), PlainRecords.Default.Settings));
    }

    [Fact]
    public void Smooth_damp_reaches_the_target_without_overshoot()
    {
        float x = 0, v = 0;
        // 300 steps of 1/60 s make 5 s, over sixteen times the 0.3 s smoothing time, enough to
        // settle within three decimals.
        for (int i = 0; i < 300; i++)
        {
            x = Mathx.SmoothDamp(x, 10, ref v, 0.3f, float.PositiveInfinity, 1 / 60f);
            Assert.True(x <= 10f);
        }

        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void Smooth_damp_through_a_paused_frame_at_rest_keeps_a_usable_velocity()
    {
        float v = 0f;
        // With no time passing and no distance to cover, a velocity found by dividing by the time
        // step would be 0/0, NaN, and the ref argument would carry it into the next frame.
        float x = Mathx.SmoothDamp(5f, 5f, ref v, 0.3f, float.PositiveInfinity, 0f); // time scale 0
        Assert.Equal(5f, x);
        Assert.Equal(0f, v);

        x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1 / 60f);
        Assert.InRange(x, 5.0001f, 10f);
    }

    internal sealed class Settings
    {
        public int retries = 3;
        public string name = "key";
        public Mode mode = Mode.Slow;
    }

    internal enum Mode
    {
        /// <summary>
        /// Slow is 0 and Fast is 1; the test that reads the mode from a number depends on this
        /// order.
        /// </summary>
        Slow,
        Fast,
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]
[JsonSerializable(typeof(TextAndJsonTests.Settings))]
internal sealed partial class TestRecords : JsonSerializerContext;

[JsonSerializable(typeof(TextAndJsonTests.Settings))]
internal sealed partial class PlainRecords : JsonSerializerContext;
