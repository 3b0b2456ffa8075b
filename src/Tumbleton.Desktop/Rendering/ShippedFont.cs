using System.Buffers.Binary;
using Tumbleton.Engine;

namespace Tumbleton.Desktop.Rendering;

/// <summary>
/// The UI's font files: the TTFs shipped in the content's fonts folder when they are sound, else a system font (and
/// raylib's built-in font when there is none). A shipped file is checked before use: a TrueType outline font whose
/// character map covers every printable ASCII character, the text the game shows.
/// </summary>
public static class ShippedFont
{
    /// <summary>The shipped regular face, in the content folder.</summary>
    public const string RegularFile = "fonts/Lato-Regular.ttf";

    /// <summary>The shipped bold face, in the content folder.</summary>
    public const string BoldFile = "fonts/Lato-Bold.ttf";

    // sfnt tables a drawable TrueType font cannot do without
    private static readonly uint[] required = [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx"), Tag("maxp"), Tag("loca"), Tag("glyf")];

    /// <summary>
    /// The files to draw with, from the shipped ones under <paramref name="contentFolder"/> or, for a face that is
    /// missing or broken, <paramref name="systemFont"/>'s; <paramref name="problem"/> says what was wrong (null: nothing).
    /// </summary>
    public static (string? Regular, string? Bold) Resolve(string contentFolder, Func<FontStyle, string?> systemFont, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(systemFont);
        string regular = Path.Combine(contentFolder, RegularFile);
        string bold = Path.Combine(contentFolder, BoldFile);
        string? regularProblem = Check(regular);
        string? boldProblem = Check(bold);
        problem = regularProblem ?? boldProblem;
        if (regularProblem is not null)
        {
            // both faces from the system, so the two stay one family
            return (systemFont(FontStyle.Normal), systemFont(FontStyle.Bold));
        }

        // a missing bold face is drawn with the shipped regular one, for the same reason
        return (regular, boldProblem is null ? bold : regular);
    }

    /// <summary>Why <paramref name="path"/> cannot serve as the UI's font, or null when it can.</summary>
    public static string? Check(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path + " is missing or unreadable (" + e.Message + ")";
        }

        try
        {
            return CheckData(data) is { } why ? path + " is not a usable TrueType font: " + why : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return path + " is not a usable TrueType font: a table points past the end of the file";
        }
    }

    private static string? CheckData(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return "too short";
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != Tag("true"))
        {
            return "no TrueType outline header";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length)
        {
            return "a broken table directory";
        }

        Span<bool> found = stackalloc bool[required.Length];
        int cmapAt = -1, cmapLength = 0;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return "a table past the end of the file";
            }

            int k = Array.IndexOf(required, tag);
            if (k >= 0)
            {
                found[k] = true;
            }

            if (tag == Tag("cmap"))
            {
                (cmapAt, cmapLength) = ((int)offset, (int)length);
            }
        }

        for (int k = 0; k < required.Length; k++)
        {
            if (!found[k])
            {
                return "no '" + TagText(required[k]) + "' table";
            }
        }

        var map = data.Slice(cmapAt, cmapLength);
        for (int c = 32; c < 127; c++)
        {
            if (GlyphOf(map, c) == 0)
            {
                return "no glyph for '" + (char)c + "'";
            }
        }

        return null;
    }

    // the glyph of a character through the Unicode BMP subtable (format 4); 0 when it has none
    private static int GlyphOf(ReadOnlySpan<byte> cmap, int c)
    {
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int i = 0; i < subtables; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            bool unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (unicode && BinaryPrimitives.ReadUInt16BigEndian(cmap[at..]) == 4)
            {
                return Format4(cmap[at..], c);
            }
        }

        return 0;
    }

    private static int Format4(ReadOnlySpan<byte> t, int c)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            if (c > end)
            {
                continue;
            }

            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            if (c < start)
            {
                return 0;
            }

            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
            if (range == 0)
            {
                return (c + delta) & 0xFFFF;
            }

            int glyph = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeAt + range + (c - start) * 2)..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string TagText(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
