namespace Tumbleton.Engine;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file in the same folder, reach the disk, and
/// are renamed over the old file, whose folder is then flushed. A crash or a full disk leaves the old file as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write of <paramref name="path"/> goes through (one per target, so a crash leaves no pile).</summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/>, creating its folder.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }

    /// <summary>Writes <paramref name="text"/> (UTF-8, no byte-order mark) as the whole new content of <paramref name="path"/>.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Lets <paramref name="write"/> fill the new content of <paramref name="path"/>; the old file stays until it has returned and the bytes are on disk.</summary>
    /// <remarks><paramref name="open"/> opens the temporary file (tests hand in one that fails like a full disk).</remarks>
    public static void Write(string path, Action<Stream> write, Func<string, Stream>? open = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var tmp = TemporaryPath(full);
        Directory.CreateDirectory(folder);
        try
        {
            using (var stream = (open ?? OpenTemporary)(tmp))
            {
                write(stream);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }

            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            // a half-written temporary file only takes space (which a full disk lacks)
            TryDelete(tmp);
            throw;
        }

        // the rename lives in the folder's entries: until they reach the disk a power loss can undo it
        DirectorySync.Flush(folder);
    }

    private static FileStream OpenTemporary(string tmp) =>
        new(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // nothing more to do: the next write replaces it
        }
    }
}
