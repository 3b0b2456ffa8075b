using System.Text;

namespace Corvane.Synth.BinaryContent;

/// <summary>
/// A text meta event's slots as the reader stores them: one array of the text's UTF-8 bytes behind a byte that
/// says where the text goes, decoded into a <see cref="ParameterSlots"/> on the first read. Most texts in a file
/// (names, remarks) are never read, and an event holding one then costs two objects instead of three.
/// </summary>
internal static class HeldText
{
    /// <summary>Slot 0 holds the text.</summary>
    internal const byte InFirstSlot = 0;

    /// <summary>Slot 0 holds the text's length in bytes, slot 1 the text.</summary>
    internal const byte AfterLength = 1;

    public static byte[] Create(byte layout, ReadOnlySpan<byte> utf8)
    {
        var held = new byte[utf8.Length + 1];
        held[0] = layout;
        utf8.CopyTo(held.AsSpan(1));
        return held;
    }

    public static ParameterSlots ToSlots(byte[] held)
    {
        var text = Encoding.UTF8.GetString(held.AsSpan(1));
        return held[0] == AfterLength
            ? new ParameterSlots(ParameterSlots.ByteWord(0, (byte)(held.Length - 1)) | ParameterSlots.HolderWord(1), text)
            : new ParameterSlots(ParameterSlots.HolderWord(0), text);
    }
}
