using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// On the game over screen: the timing picture of the run that just ended, and "Watch again", which plays that run
/// back in the window.
/// </summary>
public sealed class RunTimingPanel : Behaviour
{
    /// <summary>Plays a run back (the game's entry sets it); returns false when it can't now.</summary>
    public static Func<RunRecord, bool>? Watch;

    /// <summary>Where the picture goes and how large it is (canvas units, on the panel's own object).</summary>
    public Vector2 position = new(0, -282);

    public Vector2 size = new(660, 124);

    private RunRecord? shown;
    private SceneObject? picture;

    /// <summary>The record the picture shows, or null.</summary>
    public RunRecord? Shown => shown;

    /// <summary>Plays the shown run back.</summary>
    public void WatchAgain()
    {
        if (shown is not null && Watch is { } watch && !RunLog.Replaying)
        {
            watch(shown);
        }
    }

    /// <summary>Adds the panel and its button to the game over screen <paramref name="gameOver"/>.</summary>
    public static RunTimingPanel Attach(SceneObject gameOver, Vector2 buttonAt)
    {
        ArgumentNullException.ThrowIfNull(gameOver);
        var panel = gameOver.AddComponent<RunTimingPanel>();
        var button = UiKit.Image(gameOver.Transform, "WatchAgain", UiArt.PanelSized(190, 70, 22f), Color.ParseHtml("#3A86FF"), buttonAt, new Vector2(190, 70));
        UiKit.Text(button.Transform, "Label", "Watch again", 28, Vector2.Zero, new Vector2(170, 56));
        UiKit.Button(button, panel.WatchAgain);
        return panel;
    }

    protected override void Update()
    {
        var last = RunLog.Last;
        if (last is null || ReferenceEquals(last, shown))
        {
            return;
        }

        if (picture is not null)
        {
            Destroy(picture);
        }

        shown = last;
        picture = TimingPicture.Build(Transform, last, position, size);
    }
}
