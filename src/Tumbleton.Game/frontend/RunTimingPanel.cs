using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// On the game over screen: the timing picture of the run that just ended, and "Watch again", which plays that run
/// back in the window through what the screen's builder handed in (null: no replay is offered).
/// </summary>
public sealed class RunTimingPanel : Behaviour
{
    /// <summary>Where the picture goes and how large it is (canvas units, on the panel's own object).</summary>
    public Vector2 position = new(0, -282);

    public Vector2 size = new(660, 124);

    private readonly RunHistory history = RunHistory.Current;
    private Func<RunRecord, bool>? watch;
    private RunRecord? shown;
    private SceneObject? picture;

    /// <summary>The record the picture shows, or null.</summary>
    public RunRecord? Shown => shown;

    /// <summary>Plays the shown run back.</summary>
    public void WatchAgain()
    {
        if (shown is not null && watch is { } play && !history.Replaying)
        {
            play(shown);
        }
    }

    /// <summary>Adds the panel and its button to the game over screen <paramref name="gameOver"/>; "Watch again" plays through <paramref name="watch"/>.</summary>
    public static RunTimingPanel Attach(SceneObject gameOver, Vector2 buttonAt, Func<RunRecord, bool>? watch)
    {
        ArgumentNullException.ThrowIfNull(gameOver);
        var panel = gameOver.AddComponent<RunTimingPanel>();
        panel.watch = watch;
        var button = UiKit.Image(gameOver.Transform, "WatchAgain", UiArt.PanelSized(190, 70, 22f), Color.ParseHtml("#3A86FF"), buttonAt, new Vector2(190, 70));
        UiKit.Text(button.Transform, "Label", "Watch again", 28, Vector2.Zero, new Vector2(170, 56));
        UiKit.Button(button, panel.WatchAgain);
        return panel;
    }

    protected override void Update()
    {
        var last = history.Last;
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
