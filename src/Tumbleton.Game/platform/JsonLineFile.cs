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
    private bool losing;

    /// <summary>A record at <paramref name="relativePath"/> under <see cref="PlatformFiles.Root"/>.</summary>
    public JsonLineFile(string relativePath) => RelativePath = relativePath;

    /// <summary>Raised after every line, on the writing thread: (file, kind, name, params); tests watch it.</summary>
    public static event Action<JsonLineFile, string, string, IReadOnlyList<KeyValuePair<string, object?>>>? LineWritten;

    public string RelativePath { get; }

    /// <summary>Where the lines go now.</summary>
    public string FullPath => Path.Combine(PlatformFiles.Root, RelativePath);

    /// <summary>Appends one line; a folder that cannot be written loses the line and says so in the log.</summary>
    public void Write(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null)
    {
        parameters ??= [];
        string line = Format(Time.RealClock.Now, kind, name, parameters);
        lock (gate)
        {
            try
            {
                string path = FullPath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length + line.Length >= RotateBytes)
                {
                    File.Move(path, path + ".1", overwrite: true);
                }

                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                byte[] bytes = Encoding.UTF8.GetBytes(line);
                stream.Write(bytes);
                stream.Flush();
                if (losing)
                {
                    losing = false;
                    Log.Info("stand-in record " + RelativePath + " is written again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a full disk fails every line alike: told once, until the record is written again
                if (!losing)
                {
                    losing = true;
                    Log.Warning("stand-in record " + RelativePath + " lost a line: " + e.Message + " (later losses are not told until it is written again)");
                }
            }
        }

        LineWritten?.Invoke(this, kind, name, parameters);
    }

    /// <summary>The line for one entry, ending in a line feed; values keep their JSON kind (text, number, bool).</summary>
    public static string Format(double time, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("time", Math.Round(time, 3));
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            json.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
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
            case int or long or short or byte or sbyte or ushort or uint:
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
