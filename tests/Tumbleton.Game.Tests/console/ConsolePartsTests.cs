/*
 * Exercises the console's parts by direct calls, with no scene or host: the command history, the
 * frame statistics, and the model that joins line editing, commands, history and log view. Each
 * test builds its own object, so nothing is shared between them. The asserts sit between the calls
 * because each part carries a position or a window from one call to the next, and moving a call
 * changes what the later ones return.
 */
using Tumbleton.Console;

namespace Tumbleton.Game.Tests.console;

public class ConsolePartsTests
{
    [Fact]
    public void History_walks_back_and_forth_skips_blanks_and_repeats_and_keeps_its_capacity()
    {
        var history = new CommandHistory(capacity: 3);
        Assert.Null(history.Previous());
        foreach (var line in new[] { "a", "b", "b", "  ", "c", "d" })
        {
            history.Add(line);
        }

        // Six adds leave three lines: the second b and the blank are skipped, and d then pushes a
        // out of the three places.
        Assert.Equal(["b", "c", "d"], history.Lines);
        Assert.Equal("d", history.Previous());
        Assert.Equal("c", history.Previous());
        Assert.Equal("b", history.Previous());
        // At the oldest line a further step back stays on b, while a step past the newest gives an
        // empty line.
        Assert.Equal("b", history.Previous());
        Assert.Equal("c", history.Next());
        Assert.Equal("d", history.Next());
        Assert.Equal("", history.Next());
        Assert.Equal("", history.Next());
        // Adding ends the walk, so the next step back starts from the new line.
        history.Add("e");
        Assert.Equal("e", history.Previous());
    }

    [Fact]
    public void Frame_statistics_give_the_rate_the_newest_and_worst_frame_and_the_graph_oldest_first()
    {
        var stats = new FrameStats(capacity: 4);
        Assert.Equal(0, stats.FramesPerSecond);
        foreach (var t in new[] { 0.02f, 0.04f, 0.02f, 0.02f, 0.01f })
        {
            stats.Record(t);
        }

        Assert.Equal([0.04f, 0.02f, 0.02f, 0.01f], stats.History());
        Assert.Equal(0.01f, stats.LastFrameTime);
        Assert.Equal(0.04f, stats.WorstFrameTime);
        // Five times go into four places, so the first 0.02 drops out and the rest add up to 0.09
        // s: 4 / 0.09 is about 44.4.
        Assert.Equal(4 / 0.09f, stats.FramesPerSecond, 3);

        stats.Sample();
        Assert.True(stats.ManagedBytes > 0);
        Assert.True(stats.Collections.Gen0 >= stats.Collections.Gen1);
    }

    [Fact]
    public void The_model_edits_the_line_runs_it_and_keeps_it_in_the_history()
    {
        using var model = new ConsoleModel(pageSize: 5);
        model.Registry.Register("echo", "says it back", a => "echo: " + a.Text("what"), ConsoleParameter.Text("what", rest: true));
        // The backquote must not end up in the line, or the completion to echo would find no
        // match.
        model.Type("ech`");
        model.Complete();
        Assert.Equal("echo ", model.Line);
        model.Type("hi therex");
        model.Backspace();
        var result = model.Submit();
        Assert.Equal(new CommandResult(true, "echo: hi there"), result);
        Assert.Equal("", model.Line);
        Assert.Equal(["> echo hi there", "echo: hi there"], model.View.Visible.TakeLast(2).Select(e => e.Text));

        model.Run("echo");
        Assert.Equal(Tumbleton.Engine.LogLevel.Warning, model.View.Visible[^1].Level);
        model.HistoryUp();
        model.HistoryUp();
        Assert.Equal("echo hi there", model.Line);
        model.HistoryDown();
        model.HistoryDown();
        Assert.Equal("", model.Line);

        model.Type("h");
        model.Complete();
        Assert.Equal("help ", model.Line);
        model.Line = "";
        model.Registry.Register("helpful", "", _ => "");
        model.Type("he");
        model.Complete();
        // Two commands now start with "he", so the line grows only to their shared start, without
        // the closing space, and the hint lists both.
        Assert.Equal("help", model.Line);
        Assert.Equal("help  helpful", model.Hint);
    }
}
