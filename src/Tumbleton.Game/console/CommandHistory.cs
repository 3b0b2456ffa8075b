namespace Tumbleton.Console;

/// <summary>The lines typed before, newest last; up and down walk through them, as in a shell.</summary>
public sealed class CommandHistory
{
    private readonly List<string> lines = new();
    private readonly int capacity;
    private int cursor;

    public CommandHistory(int capacity = 100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
    }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Records a run line (not a blank one, nor a repeat of the newest) and puts the walk back at the end.</summary>
    public void Add(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Trim().Length > 0 && (lines.Count == 0 || lines[^1] != line))
        {
            lines.Add(line);
            if (lines.Count > capacity)
            {
                lines.RemoveAt(0);
            }
        }

        cursor = lines.Count;
    }

    /// <summary>The line before the current one (the oldest stays), or null when there is none.</summary>
    public string? Previous()
    {
        if (lines.Count == 0)
        {
            return null;
        }

        cursor = Math.Max(0, cursor - 1);
        return lines[cursor];
    }

    /// <summary>The line after the current one; "" once past the newest (a fresh line).</summary>
    public string Next()
    {
        cursor = Math.Min(lines.Count, cursor + 1);
        return cursor < lines.Count ? lines[cursor] : "";
    }
}
