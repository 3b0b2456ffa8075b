using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Autoplay;

/// <summary>
/// The bot on the song list: once the list has settled it clicks where the buttons are drawn. Before the process's
/// first run it presses the central button (the stored song); after a run, the play button of the next playable
/// song's row, so a series of runs goes down the list.
/// </summary>
public sealed class ListSongBot : Behaviour
{
    /// <summary>Frames to wait in the list before the click.</summary>
    public int startDelayFrames = 30;

    public AutoplayInput? input;

    private int frames;
    private bool clicked;

    /// <summary>True once a button has been clicked.</summary>
    public bool Clicked => clicked;

    protected override void Update()
    {
        frames++;
        if (clicked || frames < startDelayFrames || input is null)
        {
            return;
        }

        var list = FindObjectOfType<ListSongController>();
        if (list is null)
        {
            return;
        }

        var button = RunRecorder.Results.Count == 0 ? list.CenterButton : RowPlayButton(list, NextPlayable(list));
        if (button is not { CanClick: true } || button.TargetGraphic is not { } face)
        {
            return;
        }

        clicked = true;
        input.Click(face.RectTransform.ScreenRect.Center);
    }

    /// <summary>The first playable song after the stored one, going round the list (the stored one when it is the only one).</summary>
    public static int NextPlayable(ListSongController list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int count = list.content is { } content ? content.Transform.ChildCount - 1 : 0;
        int stored = ListSongController.SelectedSong(count);
        for (int step = 1; step <= count; step++)
        {
            int song = (stored + step) % count;
            if (PlayerPrefsController.getTypeMusic(song) == TypeSong.Default)
            {
                return song;
            }
        }

        return stored;
    }

    private static Button? RowPlayButton(ListSongController list, int song) =>
        list.content?.Transform.GetChild(song + 1).GetChild(0).GetComponent<Button>();
}
