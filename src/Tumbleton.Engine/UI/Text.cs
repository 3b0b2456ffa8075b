using System.Numerics;
using System.Text;

namespace Tumbleton.Engine;

/// <summary>A UI element showing a string; the UTF-8 bytes drawn each frame are kept until the string changes.</summary>
public sealed class Text : Graphic
{
    private string content = "";
    private byte[] utf8 = [0];
    private int[] lineStarts = [0];
    private int[] lineLengths = [0];
    private int lineCount = 1;

    /// <summary>Font size in canvas units.</summary>
    public int FontSize = 32;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public FontStyle FontStyle = FontStyle.Normal;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing = 1f;

    /// <summary>Makes the font smaller when a line is wider than the rectangle.</summary>
    public bool ShrinkToFit;

    /// <summary>Width of an outline around the glyphs in canvas units (0: none), so the text reads on any background.</summary>
    public float Outline;

    /// <summary>Colour of the outline; its alpha is multiplied by the text's own.</summary>
    public Color OutlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>The shown string; lines are split at '\n'.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (value == content)
            {
                return;
            }

            content = value;
            Encode();
        }
    }

    public int LineCount => lineCount;

    /// <summary>Width of the widest line in canvas units at <see cref="FontSize"/> (estimated when nothing is drawn).</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0;
            for (int i = 0; i < lineCount; i++)
            {
                w = MathF.Max(w, UISystem.Current.MeasureLine(Line(i), FontSize, FontStyle));
            }

            return w;
        }
    }

    /// <summary>The bytes of one line with its null terminator.</summary>
    internal ReadOnlySpan<byte> Line(int i) => utf8.AsSpan(lineStarts[i], lineLengths[i] + 1);

    private void Encode()
    {
        int lines = 1;
        foreach (char c in content)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        int need = Encoding.UTF8.GetByteCount(content) + lines;
        if (utf8.Length < need)
        {
            utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        }

        if (lineStarts.Length < lines)
        {
            lineStarts = new int[lines];
            lineLengths = new int[lines];
        }

        int at = 0, start = 0, line = 0;
        for (int i = 0; i <= content.Length; i++)
        {
            if (i < content.Length && content[i] != '\n')
            {
                continue;
            }

            int end = i > start && content[i - 1] == '\r' ? i - 1 : i;
            int n = Encoding.UTF8.GetBytes(content, start, end - start, utf8, at);
            lineStarts[line] = at;
            lineLengths[line] = n;
            at += n;
            utf8[at++] = 0;
            line++;
            start = i + 1;
        }

        lineCount = lines;
    }

    internal override void Render(IUIBackend backend)
    {
        var rt = RectTransform;
        var r = rt.rect;
        var m = rt.toScreen;
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 1e-6f || content.Length == 0)
        {
            return;
        }

        float rotation = MathF.Atan2(m.M12, m.M11) * Mathx.Rad2Deg;
        float px = FontSize * scale;
        float lineHeight = FontSize * LineSpacing;
        float widest = 0;
        for (int i = 0; i < lineCount; i++)
        {
            widest = MathF.Max(widest, backend.MeasureLine(Line(i), px, FontStyle) / scale);
        }

        float shrink = ShrinkToFit && widest > r.Width && r.Width > 0 ? r.Width / widest : 1f;
        px *= shrink;
        lineHeight *= shrink;
        float total = lineHeight * (lineCount - 1) + FontSize * shrink;
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + total) / 2,
            _ => r.Y + total,
        };
        var color = DrawnColor;
        for (int i = 0; i < lineCount; i++)
        {
            var line = Line(i);
            float w = backend.MeasureLine(line, px, FontStyle) / scale;
            float x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) / 2,
                _ => r.XMax - w,
            };
            var at = Vector2.Transform(new Vector2(x, top - i * lineHeight), m);
            if (Outline > 0f)
            {
                // eight offset copies under the glyphs
                float o = Outline * scale;
                var outline = OutlineColor with { A = OutlineColor.A * color.A };
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    backend.DrawLine(line, at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o, px, rotation, FontStyle, outline);
                }
            }

            backend.DrawLine(line, at, px, rotation, FontStyle, color);
        }
    }
}
