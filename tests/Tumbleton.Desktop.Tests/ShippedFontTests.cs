using System.Buffers.Binary;
using System.Text;
using Tumbleton.Desktop.Rendering;
using Tumbleton.Desktop.Tests.Support;
using Tumbleton.Engine;

namespace Tumbleton.Desktop.Tests;

/// <summary>The shipped UI font: the files that ship serve, and a missing or broken one gives way to the system font.</summary>
public sealed class ShippedFontTests : IDisposable
{
    /// <summary>
    /// Made-up paths: the tests only compare them with what Resolve returns, which shows that a
    /// face came from the system lookup.
    /// </summary>
    private const string SystemRegular = "/system/Regular.ttf";
    private const string SystemBold = "/system/Bold.ttf";

    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-font-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Shipped(string file) => Path.Combine(GameProcess.Content, file);

    /// <summary>
    /// Inside this class the name hides the System namespace in expressions, so a call written as
    /// System.Something would not compile here.
    /// </summary>
    private static string? System(FontStyle style) => style == FontStyle.Bold ? SystemBold : SystemRegular;

    private string Place(string file, byte[] bytes)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData(ShippedFont.RegularFile)]
    [InlineData(ShippedFont.BoldFile)]
    public void The_shipped_faces_are_sound_and_cover_the_text_the_game_shows(string file)
    {
        Assert.Null(ShippedFont.Check(Shipped(file)));
    }

    [Fact]
    public void Sound_shipped_faces_are_drawn_with_and_nothing_is_reported()
    {
        var (regular, bold) = ShippedFont.Resolve(GameProcess.Content, System, out var problem);

        Assert.Null(problem);
        Assert.Equal(Shipped(ShippedFont.RegularFile), regular);
        Assert.Equal(Shipped(ShippedFont.BoldFile), bold);
    }

    /// <summary>
    /// Each kind is paired with a piece of the reported problem, so a file refused for another
    /// reason than the intended one fails the test.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "missing", "missing or unreadable" },
        { "text", "no TrueType outline header" },
        { "cut", "past the end of the file" },
        { "no-cmap", "no 'cmap' table" },
        { "no-unicode-map", "no glyph for ' '" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_or_broken_regular_face_gives_way_to_the_system_fonts_with_the_reason(string kind, string reason)
    {
        var real = File.ReadAllBytes(Shipped(ShippedFont.RegularFile));
        // The cut keeps the header and the table directory (20 tables would end at 12 + 20 * 16 =
        // 332), so the file still looks like a font whose tables lie beyond its 4096 bytes.
        byte[]? bytes = kind switch
        {
            "missing" => null,
            "text" => Encoding.ASCII.GetBytes("this is not a font, only a file with the font's name"),
            "cut" => real[..4096],
            "no-cmap" => Retag(real, "cmap", "xmap"),
            "no-unicode-map" => WithoutUnicodeMap(real),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        if (bytes is not null)
        {
            Place(ShippedFont.RegularFile, bytes);
        }

        // The bold face is left sound, so the regular one alone causes the fallback of both.
        Place(ShippedFont.BoldFile, File.ReadAllBytes(Shipped(ShippedFont.BoldFile)));

        var (regular, bold) = ShippedFont.Resolve(folder, System, out var problem);

        Assert.Equal(SystemRegular, regular);
        // a sound shipped bold face beside a system regular one would mix two families
        Assert.Equal(SystemBold, bold);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        // The constant is written with '/', while the problem names the file with the platform's
        // separator.
        Assert.Contains(ShippedFont.RegularFile.Replace('/', Path.DirectorySeparatorChar), problem);
    }

    [Fact]
    public void A_missing_bold_face_draws_bold_text_with_the_shipped_regular_face()
    {
        var regularPath = Place(ShippedFont.RegularFile, File.ReadAllBytes(Shipped(ShippedFont.RegularFile)));

        var (regular, bold) = ShippedFont.Resolve(folder, System, out var problem);

        // The fallback is not symmetric: without the bold face both styles use the shipped regular
        // file, and the system fonts are not taken.
        Assert.Equal(regularPath, regular);
        Assert.Equal(regularPath, bold);
        Assert.Contains("Lato-Bold.ttf is missing", problem);
    }

    [Trait("Speed", "Slow")]
    [RequiresToolFact("xvfb-run")]
    public void In_the_window_a_broken_shipped_font_is_reported_once_and_the_game_carries_on()
    {
        string content = GameProcess.CopyContent(Path.Combine(folder, "content"));
        File.WriteAllText(Path.Combine(content, ShippedFont.RegularFile), "broken");
        var game = new GameProcess { Environment = { ["TUMBLETON_CONTENT_DIR"] = content } }.OnVirtualDisplay();

        var (code, output) = game.Run("--frames", "20", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, output);
        var lines = output.Split('\n').Where(l => l.Contains("the UI uses", StringComparison.Ordinal)).ToList();
        // Exactly one line over 20 frames: a report made on each frame, or for each text drawn,
        // would fail here.
        Assert.True(lines.Count == 1, output);
        Assert.Contains("Lato-Regular.ttf is not a usable TrueType font", lines[0]);
    }

    /// <summary>
    /// Renames a table in the font's directory, so that a lookup by tag misses it while its data,
    /// offset and length stay as they were. The replacement must be four ASCII characters; a longer
    /// one does not fit the span and throws.
    /// </summary>
    private static byte[] Retag(byte[] font, string tag, string replacement)
    {
        var copy = (byte[])font.Clone();
        // In a TrueType file the table count is a big-endian 16-bit number at offset 4, and
        // 16-byte records follow from offset 12, each opening with its tag: record 2 starts at 12
        // + 2 * 16 = 44.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var record = copy.AsSpan(12 + i * 16, 4);
            if (Encoding.ASCII.GetString(record) == tag)
            {
                Encoding.ASCII.GetBytes(replacement).CopyTo(record);
            }
        }

        return copy;
    }

    // a font whose character maps are all of a kind we do not read: as good as no character map
    private static byte[] WithoutUnicodeMap(byte[] font)
    {
        var copy = (byte[])font.Clone();
        var span = copy.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (int i = 0; i < tables; i++)
        {
            if (Encoding.ASCII.GetString(span.Slice(12 + i * 16, 4)) != "cmap")
            {
                continue;
            }

            // A record holds tag, checksum, offset and length, 4 bytes each, so the offset is at
            // +8; it counts from the start of the file.
            int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + i * 16 + 8)..]);
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
            for (int k = 0; k < subtables; k++)
            {
                // The 8-byte encoding records start at +4 in the cmap table, with the subtable's
                // offset in their last 4 bytes, counted from the table's start. For k = 1 it is
                // read at cmap + 16.
                int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(cmap + 4 + k * 8 + 4)..]);
                // A subtable opens with its format number, and 99 is no defined format. The table
                // itself stays, so the check gets past "no 'cmap' table" and fails on the first
                // glyph instead.
                BinaryPrimitives.WriteUInt16BigEndian(span[at..], 99);
            }
        }

        return copy;
    }
}
