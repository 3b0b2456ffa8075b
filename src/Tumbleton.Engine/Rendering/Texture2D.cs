using StbImageSharp;

namespace Tumbleton.Engine;

/// <summary>An RGBA image kept in memory (always readable); row 0 is the bottom row, so (0, 0) is the bottom-left pixel.</summary>
public sealed class Texture2D : Asset
{
    // a bound on what a downloaded image may make us allocate (64 Mpx, 256 MB of RGBA)
    private const long MaxPixels = 1 << 26;

    private byte[] pixels;

    /// <summary>A texture of transparent black pixels.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        }

        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Name = "Texture";
    }

    /// <summary>A texture filled with one colour.</summary>
    public Texture2D(int width, int height, Color fill)
        : this(width, height) => Fill(fill);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="LoadImage"/>; backends re-upload when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The drawing backend's copy (a GPU texture); owned by the backend, null until first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>RGBA bytes, bottom row first; write through <see cref="SetPixel"/> or here, then <see cref="Apply"/>.</summary>
    public Span<byte> RawData => pixels;

    /// <summary>The colour at a pixel; coordinates outside the texture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        int i = Index(x, y);
        pixels[i] = c.R8;
        pixels[i + 1] = c.G8;
        pixels[i + 2] = c.B8;
        pixels[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.R8;
            pixels[i + 1] = c.G8;
            pixels[i + 2] = c.B8;
            pixels[i + 3] = c.A8;
        }
    }

    /// <summary>Hands the changed pixels to the drawing backend.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded image (PNG, JPEG, BMP, TGA, GIF). False when the bytes are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Decode(data) is not { } image)
        {
            return false;
        }

        int w = image.Width, h = image.Height;
        Width = w;
        Height = h;
        pixels = new byte[w * h * 4];
        int stride = w * 4;
        for (int y = 0; y < h; y++)
        {
            Array.Copy(image.Data, (h - 1 - y) * stride, pixels, y * stride, stride);
        }

        Apply();
        return true;
    }

    /// <summary>A texture decoded from image bytes, or null when they are not an image.</summary>
    public static Texture2D? FromImage(byte[] data, string name = "Texture")
    {
        var t = new Texture2D(1, 1) { Name = name };
        return t.LoadImage(data) ? t : null;
    }

    /// <summary>The pixels as PNG.</summary>
    public byte[] EncodeToPng()
    {
        var topDown = new byte[pixels.Length];
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
        {
            Array.Copy(pixels, (Height - 1 - y) * stride, topDown, y * stride, stride);
        }

        return PngWriter.Encode(topDown, Width, Height);
    }

    // RGBA rows, top row first; null for bytes that are no image or claim more pixels than a texture may hold
    private static ImageResult? Decode(byte[] data)
    {
        try
        {
            using var header = new MemoryStream(data, writable: false);
            if (ImageInfo.FromStream(header) is not { } info || info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxPixels)
            {
                return null;
            }

            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return image.Data.Length == image.Width * image.Height * 4 ? image : null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private int Index(int x, int y) => (y * Width + x) * 4;
}
