/*
 * Passes the window settings straight to raylib without keeping a copy.
 */
using Raylib_cs;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>The raylib window's full screen and size, for the game's settings.</summary>
internal sealed class RaylibWindowControl(bool sizeChosenByLauncher) : IWindowControl
{
    public bool SizeChosenByLauncher { get; } = sizeChosenByLauncher;

    public bool FullScreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            // The only call used is a toggle, so setting true while already full screen would
            // otherwise leave full screen.
            if (value != Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
            }
        }
    }

    public void Resize(int width, int height)
    {
        // A size below either minimum is ignored whole, not clamped.
        if (width >= 320 && height >= 240)
        {
            Raylib.SetWindowSize(width, height);
        }
    }
}
