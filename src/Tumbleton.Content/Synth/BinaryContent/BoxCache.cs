namespace Corvane.Synth.BinaryContent;

/// <summary>
/// Shared boxes for the values the reader stores in <see cref="BinaryContentEvent.Parameters"/>, so a parse
/// does not allocate a box per data byte. Boxes are immutable, so sharing them is safe.
/// </summary>
internal static class BoxCache
{
    private const int PitchBendValues = 256 * 128 + 256;

    private static readonly object[] bytes = CreateByteBoxes();
    private static readonly object?[] pitchBends = new object?[PitchBendValues];

    internal static object Byte(byte value) => bytes[value];

    /// <summary>The pitch-bend value ((d2 × 128 + d1) − 8192) / 8192, boxed once per distinct input.</summary>
    internal static object PitchBend(byte low, byte high)
    {
        var raw = high * 128 + low;
        // a race only makes two equal boxes, both correct
        return pitchBends[raw] ??= (raw - 8192) / 8192.0;
    }

    private static object[] CreateByteBoxes()
    {
        var boxes = new object[256];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = (byte)i;
        }

        return boxes;
    }
}
