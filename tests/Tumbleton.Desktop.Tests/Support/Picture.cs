/*
 * Holds pixels four bytes each, row after row from the top, so both libraries must be asked for
 * RGBA whatever the PNG itself stores.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>A picture as 8-bit RGBA pixels, read from and written to PNG files.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        // A 2 x 3 picture needs exactly 24 bytes; the array is kept, not copied, so later writes
        // to it change the picture.
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public static Picture Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public void Save(string path)
    {
        using var file = File.Create(path);
        new ImageWriter().WritePng(Rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
    }
}
