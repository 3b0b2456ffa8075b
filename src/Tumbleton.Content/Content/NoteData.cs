namespace Corvane.Content;

/// <summary>One generated note.</summary>
public class NoteData
{
    /// <summary>Start in seconds from the start of the song.</summary>
    public float timeAppear;

    /// <summary>MIDI key of the note.</summary>
    public int nodeID;

    /// <summary>Length in seconds; 0 for short notes.</summary>
    public float duration;

    /// <summary>Pitch class: the key modulo 12.</summary>
    public int stringIndex;

    /// <summary>Position of the note in the generated list.</summary>
    public int noteOrder;

    public NoteDataType type = NoteDataType.Single;

    public bool isSlash;

    public bool isShake;
}
