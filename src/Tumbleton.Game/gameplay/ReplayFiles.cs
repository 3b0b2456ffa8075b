using System.Globalization;
using System.Text.Json;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>The replays of the last runs, one JSON file each under replays/ of the writable folder, the newest 20 kept.</summary>
public static class ReplayFiles
{
    /// <summary>How many replays are kept.</summary>
    public const int Kept = 20;

    private const string Prefix = "replay-";

    /// <summary>The replays' folder.</summary>
    public static string Folder => Path.Combine(Folders.Writable, "replays");

    /// <summary>The replay files, oldest first.</summary>
    public static IReadOnlyList<string> All() =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, Prefix + "*.json").Where(f => Number(f) >= 0).OrderBy(Number).ToList()
            : [];

    /// <summary>Saves a run's replay as the next number and drops the oldest beyond <see cref="Kept"/>; returns its path, or null when it could not be written (logged).</summary>
    public static string? Save(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        try
        {
            Directory.CreateDirectory(Folder);
            var existing = All();
            long next = existing.Count == 0 ? 1 : Number(existing[^1]) + 1;
            string path = Path.Combine(Folder, Prefix + next.ToString("D6", CultureInfo.InvariantCulture) + ".json");
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(record, ReplayJson.Default.RunRecord));
            for (int i = 0; i < existing.Count + 1 - Kept; i++)
            {
                File.Delete(existing[i]);
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the run's replay could not be saved: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads a replay; a file that is missing or not a replay fails with <see cref="InvalidDataException"/> saying why.</summary>
    public static RunRecord Load(string path)
    {
        RunRecord? record;
        try
        {
            record = JsonSerializer.Deserialize(File.ReadAllText(path), ReplayJson.Default.RunRecord);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            throw new InvalidDataException("the replay " + path + " can't be read: " + e.Message, e);
        }

        if (record is null || record.Version != 1 || record.RandState is not { Length: 4 } || record.RandState.All(w => w == 0) || record.Lives.Count == 0 || record.Map is not ("city" or "galaxy"))
        {
            throw new InvalidDataException("the replay " + path + " is not a replay this game can play");
        }

        return record;
    }

    private static long Number(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith(Prefix, StringComparison.Ordinal) && long.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;
    }
}
