using System.Globalization;
using System.Text.Json;

namespace Tumbleton.Engine;

/// <summary>
/// The preferences file: integers, floats and texts under case-sensitive keys. Saves are atomic (temporary
/// file, flush, rename, folder flush), so a crash never leaves a half-written file behind.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly MemoryStream snapshot = new();
    private Task<Exception?>? writing;
    private double dirtySince;
    private bool failing;

    /// <summary>Opens the store at <paramref name="path"/>; a corrupt file is set aside and reported.</summary>
    public PrefsStore(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>Unsaved changes exist.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Seconds after the first unsaved change at which <see cref="Tick"/> saves (also while changes keep coming).</summary>
    public double AutoSaveDelay { get; set; } = 2.0;

    public string FilePath => path;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (entries.Remove(key))
        {
            Touch();
        }
    }

    public void DeleteAll()
    {
        entries.Clear();
        Touch();
    }

    /// <summary>
    /// Saves when changes have waited longer than <see cref="AutoSaveDelay"/>: the entries are copied now, and a worker
    /// writes them, since the disk's flush can take a frame's budget and more. One write at a time; its outcome is
    /// told from here, on the caller's thread, in a later call.
    /// </summary>
    public void Tick(double now)
    {
        if (writing is { IsCompleted: true })
        {
            WaitForPendingWrite();
        }

        if (writing is null && IsDirty && now - dirtySince >= AutoSaveDelay)
        {
            snapshot.SetLength(0);
            WriteEntries(snapshot);
            IsDirty = false;
#pragma warning disable RS0030 // the write owns its worker: it touches only the copied bytes and the file
            writing = Task.Run(() => Write(stream => stream.Write(snapshot.GetBuffer(), 0, (int)snapshot.Length)));
#pragma warning restore RS0030
        }
    }

    /// <summary>Waits for an automatic save still being written and tells its outcome (tests, and <see cref="Save"/>).</summary>
    internal void WaitForPendingWrite()
    {
        if (writing is { } pending)
        {
            writing = null;
            if (pending.Result is not null)
            {
                IsDirty = true; // the copy that failed is still to be saved, whatever came after it
            }

            Finished(pending.Result);
        }
    }

    /// <summary>Writes the file now (temporary file, flush to disk, rename over the old one, flush the folder), after an automatic save still being written.</summary>
    public void Save()
    {
        WaitForPendingWrite();
        var failure = Write(WriteEntries);
        if (failure is null)
        {
            IsDirty = false;
        }

        Finished(failure);
    }

    // null when the file was written, else why not
    private Exception? Write(Action<Stream> write)
    {
        try
        {
            AtomicFile.Write(path, write, OpenTemporary);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    private void Finished(Exception? failure)
    {
        if (failure is not null)
        {
            SaveFailed(failure);
        }
        else if (failing)
        {
            failing = false;
            Log.Info("preferences saved again to " + path);
        }
    }

    /// <summary>Opens the temporary file of a save (tests hand in one that fails like a full disk); null: a real file.</summary>
    internal Func<string, Stream>? OpenTemporary { get; set; }

    private void WriteEntries(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (key, e) in entries)
        {
            writer.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int: writer.WriteNumber("i", e.Int); break;
                case Kind.Float when float.IsFinite(e.Float): writer.WriteNumber("f", e.Float); break;
                // JSON numbers have no NaN or infinities: those go as their invariant text
                case Kind.Float: writer.WriteString("f", e.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: writer.WriteString("s", e.Text); break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    // a full disk or a read-only folder fails every retry alike: the first failure is told, then only the recovery
    private void SaveFailed(Exception e)
    {
        if (!failing)
        {
            failing = true;
            Log.Error("preferences could not be saved to " + path + " (" + e.Message + "); the game goes on and tries again every " +
                AutoSaveDelay.ToString(CultureInfo.InvariantCulture) + " s, keeping the last saved file");
        }

        dirtySince = Time.RealClock.Now; // the schedule tries again later, not every frame
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = entry;
        Touch();
    }

    private void Touch()
    {
        if (!IsDirty)
        {
            dirtySince = Time.RealClock.Now;
        }

        IsDirty = true;
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the root is not an object");
            }

            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var v = prop.Value;
                if (v.TryGetProperty("i", out var i))
                {
                    entries[prop.Name] = new Entry(Kind.Int, i.GetInt32(), 0, null);
                }
                else if (v.TryGetProperty("f", out var f))
                {
                    float value = f.ValueKind == JsonValueKind.String ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : f.GetSingle();
                    entries[prop.Name] = new Entry(Kind.Float, 0, value, null);
                }
                else if (v.TryGetProperty("s", out var s))
                {
                    entries[prop.Name] = new Entry(Kind.String, 0, 0, s.GetString() ?? "");
                }
                else
                {
                    throw new JsonException("entry " + prop.Name + " has no value");
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            entries.Clear();
#pragma warning disable RS0030 // the set-aside file is named after the wall clock
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
#pragma warning restore RS0030
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (IOException)
            {
                // keep going with defaults even if the bad file cannot be moved
            }

            Log.Error("preferences file " + path + " is corrupt (" + e.Message + "); set aside as " + aside + ", starting with defaults");
        }
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
