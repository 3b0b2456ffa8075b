using Tumbleton.Engine;

namespace Tumbleton.Console;

/// <summary>
/// The console without its drawing: the command line being typed, its history and completion, the log view and the
/// frame statistics. The on-screen console feeds it keys and draws it; tests type into it and read it directly.
/// </summary>
public sealed class ConsoleModel : IDisposable
{
    public ConsoleModel(int pageSize = 14)
    {
        View = new LogView(pageSize: pageSize);
        View.Attach();
    }

    public CommandRegistry Registry { get; } = new();

    public CommandHistory History { get; } = new();

    public LogView View { get; }

    public FrameStats Stats { get; } = new();

    /// <summary>Whether the panel is shown.</summary>
    public bool IsOpen { get; set; }

    /// <summary>Whether the frame-rate window is shown.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>The command line being typed.</summary>
    public string Line { get; set; } = "";

    /// <summary>The candidates of the last completion, for the line under the command line.</summary>
    public string Hint { get; private set; } = "";

    /// <summary>The outcome of the newest command.</summary>
    public CommandResult? LastResult { get; private set; }

    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>Appends typed characters (the toggle key's own character is not text).</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Line += text.Replace("`", "", StringComparison.Ordinal);
    }

    public void Backspace()
    {
        if (Line.Length > 0)
        {
            Line = Line[..^1];
        }
    }

    public void HistoryUp() => Line = History.Previous() ?? Line;

    public void HistoryDown() => Line = History.Next();

    /// <summary>Completes the command line; several candidates are listed in <see cref="Hint"/>.</summary>
    public void Complete()
    {
        var result = Registry.Complete(Line);
        Line = result.Line;
        Hint = result.Candidates.Count > 1 ? string.Join("  ", result.Candidates) : "";
    }

    /// <summary>Runs the command line: the line and its reply go to the engine log (a refusal as a warning) and so to the view.</summary>
    public CommandResult Submit()
    {
        string line = Line.Trim();
        Line = "";
        Hint = "";
        History.Add(line);
        Log.Info("> " + line);
        var result = Registry.Execute(line);
        var replies = result.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var reply in replies)
        {
            Log.Write(result.Ok ? LogLevel.Info : LogLevel.Warning, reply);
        }

        LastResult = result;
        View.Drain();
        // a reply longer than a page (the scene tree) is read from its start
        if (replies.Length >= View.PageSize)
        {
            View.GoToLine("> " + line);
        }

        return result;
    }

    /// <summary>Types a whole line and runs it (tests and scripted checks).</summary>
    public CommandResult Run(string line)
    {
        Line = line;
        return Submit();
    }

    public void Dispose() => View.Dispose();
}
