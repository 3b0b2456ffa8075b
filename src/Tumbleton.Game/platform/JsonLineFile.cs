using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// One stand-in back end's record: a JSON object a line with "time" (seconds since launch), "kind", "name" and
/// "params", appended and flushed line by line, the file rotated to ".1" once it reaches 5 MB. Safe from any thread.
/// </summary>
public sealed class JsonLineFile
{
    /// <summary>Size at which the file is moved aside and a new one begun.</summary>
    public const long RotateBytes = 5L * 1024 * 1024;

    private readonly object gate = new();
    private readonly PlatformRecords? owner;
    private readonly ArrayBufferWriter<byte> lineBuffer = new(512);
    private Utf8JsonWriter? lineWriter;
    private FileStream? stream;
    private string? streamRoot;
    private string? streamPath;
    private bool losing;

    /// <summary>A record at <paramref name="relativePath"/> under the running process's <see cref="PlatformFiles.Root"/>.</summary>
    public JsonLineFile(string relativePath) => RelativePath = relativePath;

    // one of a process's own records: it follows that process's root and goes quiet once the process is reset
    internal JsonLineFile(string relativePath, PlatformRecords owner)
        : this(relativePath) => this.owner = owner;

    /// <summary>
    /// Raised after every line, on the writing thread: (file, kind, name, a copy of the params). A watch hook for tests
    /// and tools, like the engine log's: whoever subscribes unsubscribes, across process resets.
    /// </summary>
    public static event Action<JsonLineFile, string, string, IReadOnlyList<KeyValuePair<string, object?>>>? LineWritten;

    public string RelativePath { get; }

    /// <summary>Where the lines go now.</summary>
    public string FullPath => Path.Combine(Root, RelativePath);

    private string Root => (owner ?? PlatformSession.Current.Records).Root;

    /// <summary>Appends one line; a folder that cannot be written loses the line and says so in the log.</summary>
    public void Write(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null)
    {
        parameters ??= [];
        double now = Time.RealClock.Now;
        lock (gate)
        {
            if (owner is { Closed: true })
            {
                return; // late work of a process that was reset
            }

            try
            {
                lineBuffer.ResetWrittenCount();
                if (lineWriter is null)
                {
                    lineWriter = new Utf8JsonWriter(lineBuffer);
                }
                else
                {
                    lineWriter.Reset(lineBuffer);
                }

                WriteLine(lineWriter, now, kind, name, parameters);
                lineBuffer.Write("\n"u8);
                var stream = OpenStream(lineBuffer.WrittenCount);
                stream.Write(lineBuffer.WrittenSpan);
                stream.Flush();
                if (losing)
                {
                    losing = false;
                    Log.Info("stand-in record " + RelativePath + " is written again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseStream();

                // a full disk fails every line alike: told once, until the record is written again
                if (!losing)
                {
                    losing = true;
                    Log.Warning("stand-in record " + RelativePath + " lost a line: " + e.Message + " (later losses are not told until it is written again)");
                }
            }
        }

        // callers reuse their parameter lists, so a watcher that keeps them gets its own copy
        var watchers = LineWritten;
        if (watchers is not null)
        {
            var copy = new KeyValuePair<string, object?>[parameters.Count];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = parameters[i];
            }

            watchers(this, kind, name, copy);
        }
    }

    /// <summary>The line for one entry, ending in a line feed; values keep their JSON kind (text, number, bool).</summary>
    public static string Format(double time, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            WriteLine(json, time, kind, name, parameters);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    // the open stream for the current root, reopened when the root changes or the file went away, rotated first
    // when this line would take it to the limit
    private FileStream OpenStream(int lineBytes)
    {
        string root = Root;
        if (!ReferenceEquals(root, streamRoot))
        {
            CloseStream();
            streamRoot = root;
            streamPath = Path.Combine(root, RelativePath);
        }

        string path = streamPath!;
        if (stream is not null && !File.Exists(path))
        {
            CloseStream();
        }

        if (stream is not null && stream.Length + lineBytes >= RotateBytes)
        {
            CloseStream();
            File.Move(path, path + ".1", overwrite: true);
        }

        if (stream is null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length + lineBytes >= RotateBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }

            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }

        return stream;
    }

    /// <summary>Closes the open file (the process reset); the next line opens it again unless its process was reset.</summary>
    internal void Close()
    {
        lock (gate)
        {
            CloseStream();
        }
    }

    private void CloseStream()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // its last line was flushed or already lost and told
        }

        stream = null;
    }

    private static void WriteLine(Utf8JsonWriter json, double time, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        json.WriteStartObject();
        json.WriteNumber("time"u8, Math.Round(time, 3));
        json.WriteString("kind"u8, kind);
        json.WriteString("name"u8, name);
        json.WriteStartObject("params"u8);
        for (int i = 0; i < parameters.Count; i++)
        {
            var (key, value) = parameters[i];
            json.WritePropertyName(key);
            WriteValue(json, value);
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            case short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f:
                json.WriteNumberValue(f);
                break;
            case double d:
                json.WriteNumberValue(d);
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
