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

    /// <summary>Starts fetching <paramref name="fileBinName"/>.bin; the result is appended to <see cref="stBeat"/> later.</summary>
    public void Load(string fileBinName)
    {
        string path = Folders.StreamingAssetsUrl + "/" + fileBinName + ".bin";
        Development.Log("Load Content In:" + path);
        StartCoroutine(LoadFileForAndroid(path, OnFetched));
    }

    /// <summary>Runs note generation on the fetched, still encrypted bytes and appends the beat string.</summary>
    public void LoadContent(byte[] data) =>
        NoteGeneration.LoadFileContent(data, Difficulty.Easy, OnNotes, message => Development.Log("Error:" + message, LogType.Error));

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

    protected override void Start()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    private void OnFetched(byte[] bytes)
    {
        Development.Log("Size Of File:" + bytes.Length.ToString(CultureInfo.InvariantCulture), LogType.Warning);
        LoadContent(bytes);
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
    }
}
