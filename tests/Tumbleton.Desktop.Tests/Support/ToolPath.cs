namespace Tumbleton.Desktop.Tests.Support;

/// <summary>Finds programs on PATH.</summary>
public static class ToolPath
{
    /// <summary>The full path of <paramref name="name"/> on PATH, or null when it is not installed.</summary>
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
            {
                continue;
            }

            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>A skip reason naming the programs of <paramref name="tools"/> that are not on PATH, or null when all are.</summary>
    public static string? Missing(params string[] tools)
    {
        var missing = tools.Where(t => Find(t) is null).ToArray();
        return missing.Length > 0 ? "needs " + string.Join(" and ", missing) + " on PATH" : null;
    }
}
