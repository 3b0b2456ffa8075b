using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Autoplay;

/// <summary>The bot on the song list: once the list has settled it clicks the central play button where it is drawn.</summary>
public sealed class ListSongBot : Behaviour
{
    /// <summary>Frames to wait in the list before the click.</summary>
    public int startDelayFrames = 30;

    public AutoplayInput? input;

    private int frames;
    private bool clicked;

    /// <summary>True once the central button has been clicked.</summary>
    public bool Clicked => clicked;

    protected override void Update()
    {
        frames++;
        if (clicked || frames < startDelayFrames || input is null)
        {
            return;
        }

        var list = FindObjectOfType<ListSongController>();
        if (list?.CenterButton is not { CanClick: true } button || button.TargetGraphic is not { } face)
        {
            return;
        }

        clicked = true;
        input.Click(face.RectTransform.ScreenRect.Center);
    }
}
