using Tumbleton.Engine;

namespace Tumbleton.Console;

/// <summary>
/// The engine log as the console shows it: level filters, a search, repeats collapsed, pages. Lines may arrive on any
/// thread; they join the view when the main thread calls <see cref="Drain"/>.
/// </summary>
public sealed class LogView : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<(LogLevel Level, string Text)> pending = new();
    private readonly List<LogEntry> entries = new();
    private readonly int capacity;
    private List<LogEntry>? visible;
    private long sequence;
    private bool attached;
    private int page;
    private bool showErrors = true;
    private bool showWarnings = true;
    private bool showPlain = true;
    private bool collapse;
    private string search = "";

    public LogView(int capacity = 5000, int pageSize = 14)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 1);
        this.capacity = capacity;
        PageSize = pageSize;
    }

    public int PageSize { get; }

    /// <summary>True while the view stays on the newest page as lines arrive; paging back stops it, the last page resumes it.</summary>
    public bool Following { get; private set; } = true;

    public bool ShowErrors { get => showErrors; set => Change(ref showErrors, value); }

    public bool ShowWarnings { get => showWarnings; set => Change(ref showWarnings, value); }

    /// <summary>Plain (info) lines.</summary>
    public bool ShowPlain { get => showPlain; set => Change(ref showPlain, value); }

    /// <summary>Repeated lines (same level and text) shown once with their count, at their first place.</summary>
    public bool Collapse { get => collapse; set => Change(ref collapse, value); }

    /// <summary>Only lines containing this text (any letter case); empty for all.</summary>
    public string Search
    {
        get => search;
        set => Change(ref search, value ?? "");
    }

    /// <summary>The entry whose stack is shown, or null.</summary>
    public LogEntry? Selected { get; private set; }

    /// <summary>Lines kept, per level, before filtering.</summary>
    public int Total(LogLevel level) => entries.Count(e => e.Level == level);

    /// <summary>The lines that pass the filters, oldest first.</summary>
    public IReadOnlyList<LogEntry> Visible => visible ??= Filter();

    public int PageCount => Math.Max(1, (Visible.Count + PageSize - 1) / PageSize);

    /// <summary>The page shown, from 0.</summary>
    public int Page => Following ? PageCount - 1 : Math.Min(page, PageCount - 1);

    /// <summary>The lines of the page shown.</summary>
    public IReadOnlyList<LogEntry> CurrentPage => Visible.Skip(Page * PageSize).Take(PageSize).ToList();

    /// <summary>Listens to the engine log until disposed.</summary>
    public void Attach()
    {
        if (!attached)
        {
            Log.LineWritten += Add;
            attached = true;
        }
    }

    public void Dispose()
    {
        if (attached)
        {
            Log.LineWritten -= Add;
            attached = false;
        }
    }

    /// <summary>Takes a line from any thread.</summary>
    public void Add(LogLevel level, string text)
    {
        lock (gate)
        {
            pending.Enqueue((level, text ?? ""));
        }
    }

    /// <summary>Moves the lines that arrived into the view (main thread); the oldest go beyond the capacity.</summary>
    public void Drain()
    {
        lock (gate)
        {
            if (pending.Count == 0)
            {
                return;
            }

            while (pending.Count > 0)
            {
                var (level, text) = pending.Dequeue();
                entries.Add(new LogEntry(sequence++, level, text, Time.FrameCount));
            }
        }

        if (entries.Count > capacity)
        {
            entries.RemoveRange(0, entries.Count - capacity);
        }

        visible = null;
    }

    public void Clear()
    {
        Drain();
        entries.Clear();
        Selected = null;
        visible = null;
        Following = true;
    }

    /// <summary>Goes to page <paramref name="index"/> (from 0, kept in range); the last page follows new lines.</summary>
    public void GoToPage(int index)
    {
        page = Math.Clamp(index, 0, PageCount - 1);
        Following = page == PageCount - 1;
    }

    /// <summary>Goes to the page holding the newest visible line with exactly <paramref name="text"/>; false when none is visible.</summary>
    public bool GoToLine(string text)
    {
        Drain();
        var shown = Visible;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].Text == text)
            {
                GoToPage(i / PageSize);
                return true;
            }
        }

        return false;
    }

    public void NextPage() => GoToPage(Page + 1);

    public void PreviousPage() => GoToPage(Page - 1);

    /// <summary>Selects the <paramref name="number"/>-th line of the page shown (from 1) for its stack; false when there is no such line.</summary>
    public bool Select(int number)
    {
        var shown = CurrentPage;
        if (number < 1 || number > shown.Count)
        {
            return false;
        }

        Selected = shown[number - 1];
        return true;
    }

    /// <summary>Selects the newest error that carries a stack; false when there is none.</summary>
    public bool SelectLatestStack()
    {
        Drain();
        Selected = entries.LastOrDefault(e => e.HasStack);
        return Selected is not null;
    }

    public void CloseSelection() => Selected = null;

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            visible = null;
        }
    }

    private List<LogEntry> Filter()
    {
        var passed = entries.Where(Passes);
        if (!collapse)
        {
            foreach (var e in entries)
            {
                e.Count = 1;
            }

            return passed.ToList();
        }

        var firsts = new Dictionary<(LogLevel, string), LogEntry>();
        var result = new List<LogEntry>();
        foreach (var e in passed)
        {
            if (firsts.TryGetValue((e.Level, e.Text), out var first))
            {
                first.Count++;
            }
            else
            {
                e.Count = 1;
                firsts[(e.Level, e.Text)] = e;
                result.Add(e);
            }
        }

        return result;
    }

    private bool Passes(LogEntry e)
    {
        bool level = e.Level switch
        {
            LogLevel.Error => showErrors,
            LogLevel.Warning => showWarnings,
            _ => showPlain,
        };
        return level && (search.Length == 0 || e.Text.Contains(search, StringComparison.OrdinalIgnoreCase));
    }
}
