using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// Imports the MIDI files dropped on the window as songs of the player's own, and says for a few seconds what came
/// of each: the catalogue is never resized while the game runs, so a new song joins the list at the next launch.
/// </summary>
public sealed class SongDrop : Behaviour
{
    /// <summary>How long a message stays, in real seconds.</summary>
    public const float MessageSeconds = 6f;

    private Text? message;
    private float shownFor;

    /// <summary>The message on screen now, or "" (tests).</summary>
    public string Message => message?.Content ?? "";

    /// <summary>A drop target on its own canvas, kept across scene loads.</summary>
    public static SongDrop Create()
    {
        if (EngineObject.FindObjectOfType<SongDrop>() is { } existing)
        {
            return existing;
        }

        var canvas = Canvas.Create("SongDrop", new Vector2(720, 1280));
        canvas.SortOrder = 900;
        EngineObject.DontDestroyOnLoad(canvas.SceneObject);
        var drop = canvas.SceneObject.AddComponent<SongDrop>();
        var o = new SceneObject("Message", canvas.Transform);
        o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(680f, 140f));
        drop.message = o.AddComponent<Text>();
        drop.message.FontSize = 30;
        drop.message.Alignment = TextAnchor.MiddleCenter;
        drop.message.RaycastTarget = false;
        drop.message.Outline = 2f;
        drop.message.ShrinkToFit = true;
        return drop;
    }

    protected override void Update()
    {
        foreach (var file in Input.DroppedFiles)
        {
            Show(ImportOne(file));
        }

        if (shownFor > 0 && (shownFor -= Time.UnscaledDeltaTime) <= 0 && message is not null)
        {
            message.Content = "";
        }
    }

    private static string ImportOne(string file)
    {
        int shipped = Array.FindIndex(DataSong.Shared.songs, s => s.Imported) is var first and >= 0 ? first : DataSong.Shared.songs.Length;
        try
        {
            var song = SongImport.Import(file, null, shipped);
            Log.Info((song.Created ? "imported " : "already imported: ") + file + " as song " + song.Id + " \"" + song.Name + "\"");
            return song.Created
                ? "\"" + song.Name + "\" is imported\nit joins the song list at the next launch"
                : "\"" + song.Name + "\" is already imported";
        }
        catch (SongImportException e)
        {
            Log.Error(e.Message);
            // the message names the whole path; the screen names the file and gives the reason below it
            const string Marker = "can't be imported: ";
            int at = e.Message.IndexOf(Marker, StringComparison.Ordinal);
            string reason = at >= 0 ? e.Message[(at + Marker.Length)..] : e.Message;
            return Path.GetFileName(file) + " can't be imported\n" + reason;
        }
    }

    private void Show(string text)
    {
        if (message is not null)
        {
            message.Content = text;
            shownFor = MessageSeconds;
        }
    }
}
