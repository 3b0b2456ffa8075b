namespace Tumbleton.Engine;

/// <summary>Size of the drawing surface in pixels: the window when one is open, else a fixed headless size.</summary>
public static class Screen
{
    /// <summary>Size used when nothing is drawn (headless runs and tests).</summary>
    public static int HeadlessWidth { get; set; } = 1280;

    public static int HeadlessHeight { get; set; } = 720;

    public static int Width => Backend?.Width is int w && w > 0 ? w : HeadlessWidth;

    public static int Height => Backend?.Height is int h && h > 0 ? h : HeadlessHeight;

    /// <summary>The window the host opened; null headless.</summary>
    public static IWindowControl? Window { get; set; }

    private static IRenderBackend? Backend => RenderSystem.Current.Backend;
}
