namespace Tumbleton.Engine;

/// <summary>What the game may change of its window; the host that opens one provides it.</summary>
public interface IWindowControl
{
    /// <summary>Full screen, or a window.</summary>
    bool FullScreen { get; set; }

    /// <summary>The window's size was chosen on the command line, which wins over a stored one at launch.</summary>
    bool SizeChosenByLauncher { get; }

    /// <summary>Sets the window's size in pixels (a full-screen window keeps it for when it leaves full screen).</summary>
    void Resize(int width, int height);
}
