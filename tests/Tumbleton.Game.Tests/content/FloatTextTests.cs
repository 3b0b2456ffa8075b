using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Engine.Tests.Isolation;

namespace Tumbleton.Game.Tests.content;

/// <summary>The content library writes and reads beat times on its own; the text must stay the engine's.</summary>
[Collection(Pure.Name)]
public sealed class FloatTextTests
{
    public static TheoryData<float> Tricky() => new()
    {
        0f, -0f, 1f, -1f, 0.5f, 1.5f, 2.5f, -2.5f, 1e-7f, 1e-5f, 0.0001f, 1f / 3f, 2f / 3f, 0.1f, 1.5000001f,
        123456.7f, 1234567f, 12345678f, 9999999f, 1e10f, 3.4028235e38f, -3.4028235e38f, float.Epsilon,
        1.17549435e-38f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 4194304.5f, 8388607.5f,
    };

    [Theory]
    [MemberData(nameof(Tricky))]
    public void A_tricky_float_is_written_and_read_as_the_engine_does(float value) => AssertSame(value);

    [Fact]
    public void Random_floats_of_every_magnitude_are_written_and_read_as_the_engine_does()
    {
        var random = new Random(20261224);
        for (var i = 0; i < 20000; i++)
        {
            // raw bit patterns cover every exponent; beat-like times cover what songs hold
            AssertSame(BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)));
            AssertSame((float)(random.NextDouble() * 600.0));
        }
    }

    private static void AssertSame(float value)
    {
        var text = Mathx.FloatText(value);
        Assert.Equal(text, BeatText.Format(value));
        Assert.Equal(BitConverter.SingleToInt32Bits(Mathx.ParseFloat(text)), BitConverter.SingleToInt32Bits(BeatText.ParseTime(text)));
    }
}
