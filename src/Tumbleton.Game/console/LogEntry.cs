using Tumbleton.Engine;

namespace Tumbleton.Console;

/// <summary>One line of the log view: its level and text, the frame it came in, and how many times it came when collapsed.</summary>
public sealed class LogEntry
{
    internal LogEntry(long sequence, LogLevel level, string text, int frame)
    {
        Sequence = sequence;
        Level = level;
        Text = text;
        Frame = frame;
        int newline = text.IndexOf('\n', StringComparison.Ordinal);
        Summary = newline < 0 ? text : text[..newline].TrimEnd('\r');
        HasStack = newline >= 0 && StackFormatter.Frames(text).Count > 0;
    }

    /// <summary>Order of arrival.</summary>
    public long Sequence { get; }

    public LogLevel Level { get; }

    /// <summary>The whole text, with a failure's stack when it has one.</summary>
    public string Text { get; }

    /// <summary>The first line.</summary>
    public string Summary { get; }

    public int Frame { get; }

    /// <summary>Whether the text carries a call stack to format.</summary>
    public bool HasStack { get; }

    /// <summary>Times this text came at this level (1 unless the view collapses repeats).</summary>
    public int Count { get; internal set; } = 1;
}
