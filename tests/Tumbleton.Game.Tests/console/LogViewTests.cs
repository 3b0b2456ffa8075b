/*
 * Checks the log view behind the console: filters, search, collapsing, paging, capacity, lines
 * from threads and the selection of stacks. Lines enter through Add, or from the engine log after
 * Attach, and wait there until Drain moves them into view, so a test has to drain before it reads
 * Visible. Most tests go through Fill, which does both. StackFormatter is tested alongside, on a
 * real exception and on a fixed text.
 */
using Tumbleton.Console;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.console;

public sealed class LogViewTests : IDisposable
{
    /// <summary>
    /// The expected counts below rest on these two sizes: 50 lines kept and 3 lines to a page.
    /// </summary>
    private readonly LogView view = new(capacity: 50, pageSize: 3);

    public void Dispose() => view.Dispose();

    /// <summary>
    /// The flags stand for errors, warnings and plain lines, in that order. What is left keeps its
    /// order of arrival, so errors with warnings give e1 w1 e2.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "e1 w1 p1 e2 p2")]
    [InlineData(true, false, false, "e1 e2")]
    [InlineData(false, true, false, "w1")]
    [InlineData(false, false, true, "p1 p2")]
    [InlineData(true, true, false, "e1 w1 e2")]
    [InlineData(false, false, false, "")]
    public void Level_filters_keep_only_the_levels_switched_on(bool errors, bool warnings, bool plain, string expected)
    {
        Fill(view, (LogLevel.Error, "e1"), (LogLevel.Warning, "w1"), (LogLevel.Info, "p1"), (LogLevel.Error, "e2"), (LogLevel.Info, "p2"));
        view.ShowErrors = errors;
        view.ShowWarnings = warnings;
        view.ShowPlain = plain;
        Assert.Equal(expected, string.Join(' ', view.Visible.Select(e => e.Text)));
        // The totals count what came in, whatever the filters hide: two errors, one warning and
        // two plain lines in each row.
        Assert.Equal((2, 1, 2), (view.Total(LogLevel.Error), view.Total(LogLevel.Warning), view.Total(LogLevel.Info)));
    }

    [Fact]
    public void Search_matches_any_letter_case_and_works_with_the_filters()
    {
        Fill(view, (LogLevel.Info, "Loaded City"), (LogLevel.Warning, "city is slow"), (LogLevel.Info, "galaxy"));
        view.Search = "CITY";
        Assert.Equal(["Loaded City", "city is slow"], view.Visible.Select(e => e.Text));
        view.ShowPlain = false;
        Assert.Equal(["city is slow"], view.Visible.Select(e => e.Text));
        // An empty search matches every line, so with plain lines back on all three show again.
        view.Search = "";
        view.ShowPlain = true;
        Assert.Equal(3, view.Visible.Count);
    }

    [Fact]
    public void Collapse_shows_each_repeated_line_once_at_its_first_place_with_its_count()
    {
        Fill(view, (LogLevel.Info, "tick"), (LogLevel.Warning, "slow"), (LogLevel.Info, "tick"), (LogLevel.Warning, "tick"), (LogLevel.Info, "tick"));
        view.Collapse = true;
        // Lines are the same only if both text and level agree: tick counts three times as Info
        // and stands apart once as Warning.
        Assert.Equal([("tick", LogLevel.Info, 3), ("slow", LogLevel.Warning, 1), ("tick", LogLevel.Warning, 1)], view.Visible.Select(e => (e.Text, e.Level, e.Count)));

        // A repeat that arrives while collapsed raises the count of the entry already there, from
        // 3 to 4, and adds no row.
        Fill(view, (LogLevel.Info, "tick"));
        Assert.Equal(4, view.Visible[0].Count);

        view.Collapse = false;
        // Collapsing hides lines without losing them: five from the first fill and one from the
        // second come back, each with a count of 1.
        Assert.Equal(6, view.Visible.Count);
        Assert.All(view.Visible, e => Assert.Equal(1, e.Count));
    }

    [Fact]
    public void Pages_follow_new_lines_until_the_tester_pages_back()
    {
        Fill(view, Lines(7));
        Assert.Equal(3, view.PageCount);
        Assert.Equal(2, view.Page);
        Assert.Equal(["6"], view.CurrentPage.Select(e => e.Text));

        // Paging back ends the following, so when three more lines make a fourth page, the reader
        // stays on page 1.
        view.PreviousPage();
        Assert.False(view.Following);
        Assert.Equal(["3", "4", "5"], view.CurrentPage.Select(e => e.Text));
        Fill(view, Lines(3, 7));
        Assert.Equal(1, view.Page);
        Assert.Equal(4, view.PageCount);

        // Page numbers out of range are pulled to the nearest end: 99 becomes page 3, which also
        // turns following back on, and -5 becomes page 0.
        view.GoToPage(99);
        Assert.True(view.Following);
        Assert.Equal(["9"], view.CurrentPage.Select(e => e.Text));
        view.GoToPage(-5);
        Assert.Equal(0, view.Page);
        Assert.Equal(["0", "1", "2"], view.CurrentPage.Select(e => e.Text));
    }

    [Fact]
    public void The_oldest_lines_go_beyond_the_capacity_and_clear_empties_the_view()
    {
        Fill(view, Lines(60));
        Assert.Equal(50, view.Visible.Count);
        // Sixty lines into fifty places push out 0 to 9.
        Assert.Equal("10", view.Visible[0].Text);
        view.Clear();
        Assert.Empty(view.Visible);
        // An empty view still counts one page, so the page number has somewhere to stand.
        Assert.Equal(1, view.PageCount);
    }

    [Fact]
    public void Lines_from_worker_threads_join_the_view_on_the_main_thread()
    {
        var workers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                view.Add(LogLevel.Info, t + ":" + i);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // Add only queues: even with all the workers finished, nothing shows until the main thread
        // drains.
        Assert.Empty(view.Visible);
        view.Drain();
        Assert.Equal(40, view.Visible.Count);
        for (int t = 0; t < 4; t++)
        {
            // How the threads interleave is left open, so the order is checked within each
            // thread's own lines, found by their prefix.
            Assert.Equal(Enumerable.Range(0, 10).Select(i => t + ":" + i), view.Visible.Where(e => e.Text.StartsWith(t + ":", StringComparison.Ordinal)).Select(e => e.Text));
        }
    }

    [Fact]
    public void A_failure_line_carries_a_stack_that_can_be_selected_and_formatted()
    {
        using var attached = new LogView(pageSize: 5);
        // From here the view receives what is written to the engine log, with no call to Add.
        attached.Attach();
        Log.Info("before");
        Log.Exception(Thrown());
        Log.Info("after");
        attached.Drain();

        var entries = attached.Visible.Where(e => e.Text != "before" && e.Text != "after").ToList();
        var failure = Assert.Single(entries);
        Assert.True(failure.HasStack);
        Assert.Equal("System.InvalidOperationException: deep failure", failure.Summary);
        Assert.False(attached.Visible.Single(e => e.Text == "after").HasStack);

        Assert.True(attached.SelectLatestStack());
        Assert.Same(failure, attached.Selected);
        var formatted = StackFormatter.Format(failure.Text);
        // The summary comes first and the frames follow from the innermost outwards. The line
        // numbers are left out of the check, so edits to this class don't break it.
        Assert.Equal("System.InvalidOperationException: deep failure", formatted[0]);
        Assert.StartsWith("  at LogViewTests.Deeper()  LogViewTests.cs:", formatted[1], StringComparison.Ordinal);
        Assert.StartsWith("  at LogViewTests.Thrown()  LogViewTests.cs:", formatted[2], StringComparison.Ordinal);

        // An index outside the lines is refused with false, while a line that exists can be
        // selected.
        Assert.False(attached.Select(99));
        Assert.True(attached.Select(1));
        attached.CloseSelection();
        Assert.Null(attached.Selected);
    }

    [Fact]
    public void Stack_lines_without_a_file_keep_the_method_and_nested_types_read_short()
    {
        const string text = "System.Exception: boom\n   at Outer.Space+Inner.Run(Int32 a, String b) in /src/game/Inner.cs:line 12\n   at Some.Lambda.<Go>b__0_0()\n";
        // The first frame loses its namespace, outer type and folders, and its parameters shrink
        // to two dots. The second has no file, so it ends after the method.
        Assert.Equal(["Inner.Run(..)  Inner.cs:12", "Lambda.<Go>b__0_0()"], StackFormatter.Frames(text));
    }

    /// <summary>
    /// The exception has to be thrown and caught, because a new one that was only constructed has
    /// no stack trace. The last throw satisfies the compiler, which can't tell that Deeper doesn't
    /// return.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            Deeper();
        }
        catch (InvalidOperationException e)
        {
            return e;
        }

        throw new InvalidOperationException("unreachable");
    }

    private static void Deeper() => throw new InvalidOperationException("deep failure");

    /// <summary>
    /// The texts are the numbers themselves, so Lines(3, 7) gives 7, 8 and 9 and carries on from
    /// Lines(7).
    /// </summary>
    private static (LogLevel, string)[] Lines(int count, int from = 0) =>
        Enumerable.Range(from, count).Select(i => (LogLevel.Info, i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    private static void Fill(LogView target, params (LogLevel Level, string Text)[] lines)
    {
        foreach (var (level, text) in lines)
        {
            target.Add(level, text);
        }

        // Without this the lines would still be queued and the view would look unchanged.
        target.Drain();
    }
}
