using System.Collections;
using System.Globalization;
using System.Text;
using Corvane.Utils;
using Tumbleton.Engine;

namespace Corvane.Content;

/// <summary>Builds a song's beat string from its encrypted content file in the asset folder (one surviving instance).</summary>
public class SampleReadContents : Behaviour
{
    /// <summary>The registered single instance.</summary>
    public static SampleReadContents? instance;

    /// <summary>The beat string being built; callers clear it, call <see cref="Load"/> and poll until it is not empty.</summary>
    public string stBeat = "";

    /// <summary>
    /// Why the last load made no beat string, once that is known; null while it goes on and after a string was
    /// made. Callers still poll <see cref="stBeat"/>; this only lets a waiting screen say what went wrong.
    /// </summary>
    public string? failure;

    private string loadingFile = "";

    /// <summary>Starts fetching <paramref name="fileBinName"/>.bin; the result is appended to <see cref="stBeat"/> later.</summary>
    public void Load(string fileBinName)
    {
        string path = Folders.StreamingAssetsUrl + "/" + fileBinName + ".bin";
        failure = null;
        loadingFile = fileBinName + ".bin";
        Development.Log("Load Content In:" + path);
        StartCoroutine(LoadFileForAndroid(path, OnFetched));
    }

    /// <summary>Runs note generation on the fetched, still encrypted bytes and appends the beat string.</summary>
    public void LoadContent(byte[] data) =>
        NoteGeneration.LoadFileContent(data, Difficulty.Easy, OnNotes, OnError);

    /// <summary>The bytes of a file, or nothing when the path is empty or the file does not exist.</summary>
    public static byte[]? LoadFile(string filePath) =>
        !string.IsNullOrEmpty(filePath) && File.Exists(filePath) ? File.ReadAllBytes(filePath) : null;

    /// <summary>Fetches <paramref name="url"/> with a web request and hands the response body to <paramref name="callback"/>.</summary>
    public IEnumerator LoadFileForAndroid(string url, Action<byte[]> callback)
    {
        using var request = WebRequest.Get(url);
        yield return request.Send();
        // the error state is not examined: a failed fetch hands on no bytes, which the decryption rejects
        callback(request.Bytes);
    }

    protected override void Start() => SingletonRules.KeepFirst(ref instance, this, LaterInstance.DestroyObject);

    private void OnFetched(byte[] bytes)
    {
        Development.Log("Size Of File:" + bytes.Length.ToString(CultureInfo.InvariantCulture), LogType.Warning);

        // set before the content is read: a file that does not decrypt or parse leaves this routine uncaught,
        // and the reason stays for the waiting screen
        failure = bytes.Length == 0 ? "the content file " + loadingFile + " is missing" : "the content file " + loadingFile + " is damaged";
        LoadContent(bytes);
    }

    private void OnError(string message)
    {
        failure = "the content file " + loadingFile + " is empty";
        Development.Log("Error:" + message, LogType.Error);
    }

    private void OnNotes(List<NoteData> notes)
    {
        Development.Log("Here is the result of Content Tool", LogType.Warning);
        Development.Log("A game needs two fields of each note: timeAppear and stringIndex", LogType.Warning);
        var beats = new StringBuilder(notes.Count * 8);
        var table = new StringBuilder("ID\tIndex\t TimeAppear:", notes.Count * 16 + 32);
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            beats.Append(BeatText.Format(note.timeAppear));
            if (i < notes.Count - 1)
            {
                beats.Append(BeatText.Separator);
            }

            table.Append('\n').Append(note.noteOrder).Append('\t').Append(note.stringIndex).Append('\t')
                .Append(note.timeAppear.ToString(CultureInfo.InvariantCulture));
        }

        // one step on the main thread: a caller polling stBeat never sees half a string
        stBeat += beats.ToString();
        Development.Log(table.ToString(), LogType.Warning);
        if (notes.Count > 0)
        {
            failure = null;
        }
        else
        {
            // the callers keep polling an empty string: say once why it stays empty
            failure = "the content file " + loadingFile + " has no beats";
            Development.Log("No beat string from " + loadingFile + ": it has no notes in the Easy band", LogType.Error);
        }
    }
}
