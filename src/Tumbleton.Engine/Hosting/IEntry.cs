namespace Tumbleton.Engine;

/// <summary>
/// What a host runs: the game, or the engine's demo. The host makes the loop and its frames (a window, or headless at a
/// fixed frame time); the entry fills the loop and says how it ended. The members are called in this order.
/// </summary>
public interface IEntry
{
    /// <summary>
    /// Called first, before the host opens a window or starts the entry: the entry's checks of what it was given and
    /// any work that must come before the launch. Null to go on, else the process's exit code (nothing is opened).
    /// </summary>
    int? Prepare() => null;

    /// <summary>
    /// Called by a window's host just before it opens the window, which takes about as long as compiling the code of
    /// the first frame: the time to start that compile on a worker.
    /// </summary>
    void WindowOpening()
    {
    }

    /// <summary>Called once the host's loop is fresh (its clock, seed, input and window set): registers the entry's scenes and opens the first.</summary>
    void Start(GameLoop loop);

    /// <summary>Read by a window's host after each frame: true while the entry's loading screen shows, whose frames it reports.</summary>
    bool Loading => false;

    /// <summary>
    /// Called by the headless host after <see cref="Start"/>: plays for at most <paramref name="frames"/> frames (null:
    /// the entry's own budget), ends the loop, and returns the process's exit code. By default the frames run until the
    /// loop is asked to quit, and a component that failed makes it 1.
    /// </summary>
    int RunHeadless(HeadlessHost host, int? frames) => host.Play(frames);
}
