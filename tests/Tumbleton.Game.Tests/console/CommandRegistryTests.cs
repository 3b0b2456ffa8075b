/*
 * Checks how a command registry turns a typed line into a handler call, a refusal, a help text or
 * a completion. The constructor registers a small set of commands that between them use whole
 * number, decimal, switch, choice and text parameters, plus two that throw. Handlers that succeed
 * append to a shared list, so a test can compare both the returned result and what really ran.
 * Expected texts are matched in full in most places, so a change of wording in the registry shows
 * up here.
 */
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.toolkit;

namespace Tumbleton.Game.Tests.console;

public class CommandRegistryTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the registry and the list of
    /// runs start fresh every time, and a command replaced in one test does not leak into another.
    /// </summary>
    private readonly CommandRegistry registry = new();
    private readonly List<string> ran = new();

    public CommandRegistryTests()
    {
        // Both limits are inclusive: -100 runs, while 101 is refused as outside -100..100. The
        // two-word name shares its first word with the next command, which lets the tests check
        // that "coins" alone is answered with both continuations.
        registry.Register("coins add", "adds coins", a => Record("add " + a.Int("amount")), ConsoleParameter.Int("amount", -100, 100));
        // Only a minimum is given, so the usage text leaves the upper end open and prints as 0..
        // in the help test.
        registry.Register("coins set", "sets coins", a => Record("set " + a.Int("amount")), ConsoleParameter.Int("amount", 0));
        registry.Register("timescale", "time", a => Record("scale " + a.Float("scale")), ConsoleParameter.Float("scale", 0, 10));
        // The default of true makes the parameter optional: a bare "fps" yields True, and the
        // usage shows square brackets with "=on" instead of angle brackets.
        registry.Register("fps", "window", a => Record("fps " + a.Bool("visible")), ConsoleParameter.Bool("visible", true));
        registry.Register("map", "map", a => Record("map " + a.Text("map")), ConsoleParameter.Choice("map", ["city", "galaxy", "list"]));
        // The rest parameter gathers the remaining words joined by one space, so three  four with
        // two spaces arrives as "three four". Quotes keep "one two" together as the first
        // argument, and the empty default gives [] when nothing follows.
        registry.Register("say", "text", a => Record("say [" + a.Text("first") + "] [" + a.Text("rest") + "]"), ConsoleParameter.Text("first"), ConsoleParameter.Text("rest", "", rest: true));
        // The two exception types take different paths: a ConsoleException becomes a plain
        // refusal, "refuse: not now", while the other type below is reported as "break failed:
        // ..." and also logged as an error.
        registry.Register("refuse", "always refuses", _ => throw new ConsoleException("not now"));
        registry.Register("break", "fails inside", _ => throw new InvalidOperationException("broken inside"));
    }

    [Theory]
    [InlineData("coins add 5", "add 5")]
    [InlineData("COINS   add   -100", "add -100")]
    [InlineData("coins set 0", "set 0")]
    [InlineData("timescale 0.25", "scale 0.25")]
    [InlineData("fps", "fps True")]
    [InlineData("fps off", "fps False")]
    [InlineData("fps YES", "fps True")]
    [InlineData("map Galaxy", "map galaxy")]
    [InlineData("say one", "say [one] []")]
    [InlineData("say \"one two\" three  four", "say [one two] [three four]")]
    public void A_line_runs_its_command_with_typed_arguments(string line, string expected)
    {
        // The cases also pin that command names, switch words and choices ignore case and that
        // extra spaces between words are skipped. "map Galaxy" reaches the handler as the
        // registered spelling, galaxy.
        var result = registry.Execute(line);
        // Passing the result text as the message makes a failing case print the registry's own
        // reason.
        Assert.True(result.Ok, result.Text);
        Assert.Equal([expected], ran);
    }

    [Theory]
    [InlineData("coins add", "coins add: missing <amount:int -100..100> (usage: coins add <amount:int -100..100>)")]
    [InlineData("coins add five", "coins add: amount: 'five' is not a whole number (usage: coins add <amount:int -100..100>)")]
    [InlineData("coins add 101", "coins add: amount: 101 is outside -100..100 (usage: coins add <amount:int -100..100>)")]
    [InlineData("coins add 1 2", "coins add: too many arguments (usage: coins add <amount:int -100..100>)")]
    [InlineData("timescale fast", "timescale: scale: 'fast' is not a number (usage: timescale <scale:float 0..10>)")]
    [InlineData("timescale NaN", "timescale: scale: 'NaN' is not a number (usage: timescale <scale:float 0..10>)")]
    [InlineData("fps maybe", "fps: visible: 'maybe' is not on or off (usage: fps [visible:on|off=on])")]
    [InlineData("map moon", "map: map: 'moon' is not one of city, galaxy, list (usage: map <map:city|galaxy|list>)")]
    [InlineData("coins", "'coins' needs more: coins add, coins set")]
    [InlineData("teleport 3", "unknown command 'teleport' (help lists them)")]
    [InlineData("   ", "type a command (help lists them)")]
    [InlineData("refuse", "refuse: not now")]
    public void A_bad_line_is_refused_with_its_reason_and_runs_nothing(string line, string reason)
    {
        // Messages that concern an argument follow one pattern: command, parameter, reason, then
        // the usage in brackets. NaN is refused as not a number, so it cannot slip past the range
        // check, where comparisons with it are false.
        var result = registry.Execute(line);
        Assert.False(result.Ok);
        Assert.Equal(reason, result.Text);
        Assert.Empty(ran);
    }

    [Fact]
    public void A_failure_inside_a_command_is_reported_and_its_stack_logged()
    {
        // The value is set inside the lambda, which the compiler does not count as a definite
        // assignment, so it needs a starting value here.
        CommandResult result = default;
        var lines = EncryptionTests.Capture(() => result = registry.Execute("break"));
        Assert.Equal(new CommandResult(false, "break failed: broken inside"), result);
        var logged = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, logged.Level);
        // The exception message does not contain the class name; it can only come from the stack
        // frame of the throwing lambda, which proves that the stack was logged along with the
        // message.
        Assert.Contains("CommandRegistryTests", logged.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_command_and_explains_one()
    {
        var all = registry.Execute("help");
        Assert.True(all.Ok);
        var lines = all.Text.Split('\n');
        // Descriptions must stay on one line for this count to hold, since the text is split at
        // line breaks and compared with the number of commands.
        Assert.Equal(registry.Commands.Count(), lines.Length);
        Assert.Contains("coins add <amount:int -100..100>  - adds coins", lines);
        Assert.Contains("say <first:text> [rest:text=\"\"]  - text", lines);

        Assert.Equal(new CommandResult(true, "fps [visible:on|off=on]\n  window"), registry.Execute("help fps"));
        // The name given to help may have several words, so "coins set" is looked up as a whole.
        Assert.Equal(new CommandResult(true, "coins set <amount:int 0..>\n  sets coins"), registry.Execute("help coins set"));
        Assert.Equal(new CommandResult(false, "help: no command 'nothing'"), registry.Execute("help nothing"));
    }

    [Theory]
    [InlineData("co", "coins ", new[] { "coins add", "coins set" })]
    [InlineData("coins s", "coins set ", new[] { "coins set" })]
    [InlineData("ti", "timescale ", new[] { "timescale" })]
    [InlineData("zz", "zz", new string[0])]
    [InlineData("map g", "map galaxy ", new[] { "galaxy" })]
    [InlineData("map ", "map ", new[] { "city", "galaxy", "list" })]
    [InlineData("fps o", "fps o", new[] { "on", "off" })]
    [InlineData("fps of", "fps off ", new[] { "off" })]
    [InlineData("coins add 4", "coins add 4", new string[0])]
    public void Completion_extends_a_command_name_or_a_choice_to_what_all_candidates_share(string line, string completed, string[] candidates)
    {
        // The line grows to the longest text the candidates share, and a sole candidate also gets
        // a space so typing can go on. "co" becomes "coins " because both commands start that way;
        // "fps o" stays, since on and off share only the o; "fps of" leaves one and becomes "fps
        // off ". A number offers no candidates, so its line is unchanged.
        var result = registry.Complete(line);
        Assert.Equal(completed, result.Line);
        Assert.Equal(candidates, result.Candidates);
    }

    [Fact]
    public void Registering_a_name_again_replaces_the_command_and_only_the_last_parameter_takes_the_rest()
    {
        // The new version has no parameters and a different handler, so the recorded "new fps"
        // shows that the old one is gone rather than run alongside.
        registry.Register("fps", "replaced", _ => Record("new fps"));
        Assert.True(registry.Execute("fps").Ok);
        Assert.Equal(["new fps"], ran);
        // A rest parameter swallows every remaining word, so one placed before another parameter
        // is rejected at registration rather than when a line is typed.
        Assert.Throws<ArgumentException>(() => registry.Register("bad", "", _ => "", ConsoleParameter.Text("a", rest: true), ConsoleParameter.Int("b")));
    }

    /// <summary>
    /// Returns its input as well as storing it, so one call can be the whole body of a handler that
    /// must return its result text.
    /// </summary>
    private string Record(string what)
    {
        ran.Add(what);
        return what;
    }
}
