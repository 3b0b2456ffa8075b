using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumbleton.Desktop.Rendering;

/// <summary>Clears the bound frame buffer's depth together with its stencil, with or without the colour.</summary>
/// <remarks>
/// The window's depth buffer shares its words with the stencil. Clearing depth alone makes software GL keep the
/// stencil bits of every pixel (a read, a mask and a write per pixel); clearing both is a plain fill. Nothing draws
/// with the stencil, so its value does not matter.
/// </remarks>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x0100;
    private const uint StencilBit = 0x0400;

    private static delegate* unmanaged<uint, void> clear;
    private static bool looked;

    /// <summary>The GL mask for a clear of depth and stencil, and of the colour when <paramref name="color"/>.</summary>
    internal static uint Mask(bool color) => DepthBit | StencilBit | (color ? ColorBit : 0);

    /// <summary>Clears depth and stencil, and the colour (to the clear colour set) when <paramref name="color"/>.</summary>
    public static void Buffers(bool color)
    {
        Rlgl.DrawRenderBatchActive();
        var gl = Entry();
        if (gl is not null)
        {
            gl(Mask(color));
            return;
        }

        // without the entry point, raylib's clear of colour and depth (the colour kept by its mask)
        if (!color)
        {
            Rlgl.ColorMask(false, false, false, false);
        }

        Rlgl.ClearScreenBuffers();
        if (!color)
        {
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    private static delegate* unmanaged<uint, void> Entry()
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad(GlRenderer.Library, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var export))
            {
                clear = (delegate* unmanaged<uint, void>)export;
            }
        }

        return clear;
    }
}
