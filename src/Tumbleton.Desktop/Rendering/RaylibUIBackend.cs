/*
 * Draws UI quads and text lines through raylib's 2D batch, between a Begin that sets the GL state
 * and an End that flushes the batch. Quads take their texture from the shared GPU resources; text
 * takes a font atlas from FontFor, which loads one per style and size step on first use and caches
 * it. The font files are looked up once, when the first atlas is needed, and a file raylib cannot
 * load is replaced by a system font and finally by raylib's built-in one.
 */
using System.Numerics;
using Raylib_cs;
using Tumbleton.Engine;
using EColor = Tumbleton.Engine.Color;
using FontStyle = Tumbleton.Engine.FontStyle;

namespace Tumbleton.Desktop.Rendering;

/// <summary>Draws the UI with raylib's batch (quads of textures, TTF text) over the 3D view.</summary>
internal sealed unsafe class RaylibUIBackend : IUIBackend
{
    // glyphs loaded per font: Latin-1, Latin Extended-A and a few symbols a game UI uses
    private static readonly int[] codepoints = BuildCodepoints();

    private readonly GpuResources gpu = GpuResources.Shared;
    private readonly Dictionary<int, Font> fonts = new();
    /// <summary>
    /// Index 0 is the regular face and 1 the bold one; null stands for raylib's built-in font.
    /// </summary>
    private readonly string?[] fontFiles = new string?[2];
    private bool located;

    public void Begin(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        DrawStats.Flushed();
        // With culling off, a quad shows whichever way its corners wind, for instance when it is
        // mirrored.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void DrawQuad(in UIQuad q)
    {
        // Without a live texture the quad samples raylib's white pixel and shows its plain colour.
        uint id = q.Texture is { IsDestroyed: false } t ? gpu.Texture(t).Id : Rlgl.GetTextureIdDefault();
        var uv = q.UV;
        var c = q.Color;
        DrawStats.Batch(id, 1);
        // Makes room for the four corners first, so a full batch is flushed between quads and not
        // inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.Normal3f(0, 0, 1);
        // The top corners take YMax, as V grows upwards in the quad's UV rectangle while screen Y
        // grows downwards.
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public float MeasureLine(ReadOnlySpan<byte> utf8, float pixelSize, FontStyle style)
    {
        // The text ends with a zero byte, which raylib needs to find its end, so a length of 1 is
        // an empty line.
        if (utf8.Length <= 1)
        {
            return 0;
        }

        var font = FontFor(pixelSize, style);
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, Spacing(pixelSize)).X;
        }
    }

    public void DrawLine(ReadOnlySpan<byte> utf8, Vector2 topLeft, float pixelSize, float rotation, FontStyle style, EColor color)
    {
        if (utf8.Length <= 1 || pixelSize < 1)
        {
            return;
        }

        var font = FontFor(pixelSize, style);
        fixed (byte* p = utf8)
        {
            DrawStats.Batch(font.Texture.Id, utf8.Length - 1);
            Raylib.DrawTextPro(font, (sbyte*)p, topLeft, Vector2.Zero, rotation, pixelSize, Spacing(pixelSize), new Raylib_cs.Color(color.R8, color.G8, color.B8, color.A8));
        }
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Measuring and drawing must use the same spacing, or laid-out text would not fit its measured
    /// width. At 32 px it is 0.64 px.
    /// </summary>
    private static float Spacing(float pixelSize) => pixelSize * 0.02f;

    // raylib answers a file it cannot read with its built-in font (or an empty one)
    private static bool Usable(Font font) => font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;

    private void Locate()
    {
        located = true;
        (fontFiles[0], fontFiles[1]) = ShippedFont.Resolve(Engine.Folders.Assets, FontLocator.Find, out string? problem);
        if (problem is not null)
        {
            Log.Warning(problem + "; the UI uses " + (fontFiles[0] ?? "raylib's built-in font") + " instead");
        }
    }

    // one atlas per style and size step (8 px), so text stays sharp without an atlas per size
    private Font FontFor(float pixelSize, FontStyle style)
    {
        // Rounds up to the next multiple of 8: 16 stays 16 and 17 becomes 24. Text above 160 px is
        // scaled up from the 160 atlas.
        int step = Math.Clamp(((int)MathF.Ceiling(pixelSize) + 7) / 8 * 8, 8, 160);
        // Steps are even, so the added bit keeps the styles apart: step 24 gives 48 for regular
        // and 49 for bold.
        int key = step * 2 + (style == FontStyle.Bold ? 1 : 0);
        if (fonts.TryGetValue(key, out var font))
        {
            return font;
        }

        if (!located)
        {
            Locate();
        }

        int face = style == FontStyle.Bold ? 1 : 0;
        var file = fontFiles[face];
        font = file is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(file, step, codepoints, codepoints.Length);
        if (file is not null && !Usable(font))
        {
            // raylib could not make an atlas of a file that looked sound: fall back to a system font, once
            string? other = FontLocator.Find(style);
            // If the search returns the file that just failed, null selects the built-in font,
            // which skips the check above and so ends the recursion.
            fontFiles[face] = other == file ? null : other;
            Log.Warning("the UI font " + file + " could not be loaded; the UI uses " + (fontFiles[face] ?? "raylib's built-in font") + " instead");
            return FontFor(pixelSize, style);
        }

        if (file is not null)
        {
            // The built-in font's shared texture keeps its own filter.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        fonts[key] = font;
        return font;
    }

    private static int[] BuildCodepoints()
    {
        // Gives 336 code points: 95 ASCII, 224 from 160 to 383, and 17 symbols. The control codes
        // from 127 to 159 have no glyphs and are left out.
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713]);
        return list.ToArray();
    }
}
