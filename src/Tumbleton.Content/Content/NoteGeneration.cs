namespace Corvane.Content;

/// <summary>Entry point from an encrypted content file to its notes.</summary>
public static class NoteGeneration
{
    /// <summary>
    /// Decrypts <paramref name="data"/> and generates the notes of <paramref name="difficulty"/>, passing them to
    /// <paramref name="callbackNoteData"/>; "MIDI file is empty" goes to <paramref name="errorLog"/>. Decryption and
    /// parse failures are thrown, not reported.
    /// </summary>
    public static void LoadFileContent(byte[] data, Difficulty difficulty, Action<List<NoteData>>? callbackNoteData, Action<string>? errorLog)
    {
        var plain = CryptoHelper.DeCryptContentFile(data);
        var generator = new ContentNoteGenerator();
        generator.GenerateNotes(
            plain,
            difficulty,
            static (_, _) => { },
            notes => callbackNoteData?.Invoke(notes),
            message => errorLog?.Invoke(message));
    }
}
