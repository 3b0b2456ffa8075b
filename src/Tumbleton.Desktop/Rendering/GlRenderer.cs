using System.Runtime.InteropServices;
using static Tumbleton.Desktop.X11;

namespace Tumbleton.Desktop.Rendering;

/// <summary>The name of the GL renderer the window draws with, and whether it is software GL.</summary>
internal static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    private static IntPtr probe;

    // Mesa's llvmpipe, softpipe and swrast, and Windows' fallback
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "software rasterizer", "swrast", "gdi generic"];

    /// <summary>The system's GL library, whose entry points reach the current context.</summary>
    public static string Library => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>The current context's GL_RENDERER string, or null when the GL library cannot be asked.</summary>
    public static string? Name()
    {
        if (!NativeLibrary.TryLoad(Library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
        {
            return null;
        }

        var glGetString = (delegate* unmanaged<uint, byte*>)export;
        var text = glGetString(GL_RENDERER);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>
    /// Before any window: true when GL is bound to be software, asked for by Mesa's variable or an X server without
    /// direct rendering (no DRI2, DRI3 or NVIDIA's GLX: a virtual frame buffer, a remote display).
    /// </summary>
    public static bool Expected()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0")
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return false;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            // kept open until the window is: raylib's window fails to reach the server when a connection closed
            // before it in this process
            probe = display;
            return !Has(display, "DRI3") && !Has(display, "DRI2") && !Has(display, "NV-GLX");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Once the window is open: closes the connection <see cref="Expected"/> asked the X server with.</summary>
    public static void CloseProbe()
    {
        if (probe != IntPtr.Zero)
        {
            XCloseDisplay(probe);
            probe = IntPtr.Zero;
        }
    }

    private static bool Has(IntPtr display, string extension) => XQueryExtension(display, extension, out _, out _, out _) != 0;

    /// <summary>True for a renderer name of a CPU rasteriser.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && SoftwareNames.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));
}
