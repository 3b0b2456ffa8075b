namespace Tumbleton.ContentTool;

/// <summary>Compares and writes the built files against a content folder. Only the tool's own files are
/// managed: the catalogue, *.bin under StreamingAssets and *.wav under Audio.</summary>
internal static class ContentFolder
{
    /// <summary>Differences between the folder and the build: changed, missing and stale files.</summary>
    internal static List<string> Differences(string folder, BuildResult build)
    {
        var differences = new List<string>();
        foreach (var (path, bytes) in build.Files)
        {
            var full = Path.Combine(folder, path);
            if (!File.Exists(full))
            {
                differences.Add("missing: " + path);
            }
            else if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                differences.Add("differs: " + path);
            }
        }

        differences.AddRange(Stale(folder, build).Select(p => "stale:   " + p));
        return differences;
    }

    /// <summary>Writes changed and missing files and removes stale ones; returns the paths written.</summary>
    internal static List<string> Write(string folder, BuildResult build)
    {
        var written = new List<string>();
        foreach (var (path, bytes) in build.Files)
        {
            var full = Path.Combine(folder, path);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written.Add(path);
        }

        foreach (var path in Stale(folder, build))
        {
            File.Delete(Path.Combine(folder, path));
            written.Add(path + " (removed)");
        }

        return written;
    }

    private static IEnumerable<string> Stale(string folder, BuildResult build)
    {
        foreach (var (sub, pattern) in new[] { (ContentBuilder.SongFolder, "*.bin"), (ContentBuilder.EffectFolder, "*.wav") })
        {
            var dir = Path.Combine(folder, sub);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var file in Directory.GetFiles(dir, pattern).Order(StringComparer.Ordinal))
            {
                var relative = sub + "/" + Path.GetFileName(file);
                if (!build.Files.ContainsKey(relative))
                {
                    yield return relative;
                }
            }
        }
    }
}
