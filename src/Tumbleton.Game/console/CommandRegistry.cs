/*
 * Turns a typed console line into a command call and a result to show. Split cuts the line into
 * words, Match picks the command whose name covers the most leading words, and the words after the
 * name fill the parameters in order before the command runs. Complete uses the same Split and
 * Match to decide whether a name or an argument is being typed, and Extend builds the new line.
 * The command list is the only state; the constructor puts help into it, so help runs like any
 * other command.
 */
using System.Text;
using Tumbleton.Engine;

namespace Tumbleton.Console;

/// <summary>The console's commands: typed lines are split into words, matched to the longest command name and checked against its parameters.</summary>
public sealed class CommandRegistry
{
    /// <summary>
    /// Names are unique, in lower case, with one space between words. Match compares against that
    /// form, and counting a name's spaces to get its word count relies on it.
    /// </summary>
    private readonly List<ConsoleCommand> commands = new();

    /// <summary>
    /// The empty default lets a bare "help" reach Help with "", which lists everything; rest lets a
    /// name of several words come through unquoted.
    /// </summary>
    public CommandRegistry() => Register("help", "lists the commands, or shows one command's usage", Help, ConsoleParameter.Text("command", "", rest: true));

    /// <summary>The commands in name order.</summary>
    public IEnumerable<ConsoleCommand> Commands => commands.OrderBy(c => c.Name, StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a command; its name is one or more lower-case words.</summary>
    public ConsoleCommand Register(string name, string help, Func<ConsoleArguments, string> run, params ConsoleParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(run);
        // "  Song   Play " is stored as "song play", so spacing and case in the registering call
        // don't matter.
        string normal = string.Join(' ', Split(name.ToLowerInvariant()));
        // A rest parameter takes all remaining words, so one placed after it could never receive a
        // typed word.
        for (int i = 0; i < parameters.Length - 1; i++)
        {
            if (parameters[i].Rest)
            {
                throw new ArgumentException("only the last parameter may take the rest of the line", nameof(parameters));
            }
        }

        commands.RemoveAll(c => c.Name == normal);
        var command = new ConsoleCommand(normal, help, parameters, run);
        commands.Add(command);
        return command;
    }

    /// <summary>The command of that exact name, or null.</summary>
    public ConsoleCommand? Find(string name) => commands.Find(c => c.Name == string.Join(' ', Split(name.ToLowerInvariant())));

    /// <summary>Runs one typed line; a bad line or argument is a failed result with the reason, never an exception.</summary>
    public CommandResult Execute(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var words = Split(line);
        if (words.Count == 0)
        {
            return new CommandResult(false, "type a command (help lists them)");
        }

        var command = Match(words);
        if (command is null)
        {
            // Reached when the first word may only begin longer names: with "song next" and "song
            // play" registered, "song" lists both. The added space keeps "songs list" out of that
            // group.
            var group = commands.Where(c => c.Name.StartsWith(Lower(words[0]) + " ", StringComparison.Ordinal)).Select(c => c.Name).Order(StringComparer.Ordinal).ToList();
            return group.Count > 0
                ? new CommandResult(false, "'" + words[0] + "' needs more: " + string.Join(", ", group))
                : new CommandResult(false, "unknown command '" + words[0] + "' (help lists them)");
        }

        // Index of the first argument word: "song play 3" matches "song play", one space, so start
        // is 2 and words[2] is "3".
        int start = command.Name.Count(c => c == ' ') + 1;
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        int next = start;
        foreach (var parameter in command.Parameters)
        {
            string? token;
            if (parameter.Rest)
            {
                // The words are joined again with single spaces, so quotes and repeated spaces
                // from the typed line are gone.
                token = next < words.Count ? string.Join(' ', words.Skip(next)) : parameter.Default;
                next = words.Count;
            }
            else
            {
                token = next < words.Count ? words[next] : parameter.Default;
                // Moves on even when the default was used, so next can pass words.Count; the check
                // for leftover words allows for that.
                next++;
            }

            // A null default marks a required parameter. Any other default goes through TryRead
            // just as a typed word does.
            if (token is null)
            {
                return new CommandResult(false, command.Name + ": missing " + parameter.Usage + " (usage: " + command.Usage + ")");
            }

            if (!parameter.TryRead(token, out var value, out var error))
            {
                return new CommandResult(false, command.Name + ": " + parameter.Name + ": " + error + " (usage: " + command.Usage + ")");
            }

            values[parameter.Name] = value;
        }

        // Leftover words are refused before the command runs, so a mistyped line has no effect.
        if (next < words.Count)
        {
            return new CommandResult(false, command.Name + ": too many arguments (usage: " + command.Usage + ")");
        }

        try
        {
            return new CommandResult(true, command.Run(new ConsoleArguments(values)));
        }
        catch (ConsoleException refusal)
        {
            // A ConsoleException is the command's own refusal: its message is the whole answer and
            // no stack is logged.
            return new CommandResult(false, command.Name + ": " + refusal.Message);
        }
        catch (Exception failure) when (failure is InvalidOperationException or ArgumentException or IOException or KeyNotFoundException or NullReferenceException or IndexOutOfRangeException)
        {
            // a tool must survive the game's failure: the stack goes to the log, where the view can format it
            Log.Exception(failure);
            return new CommandResult(false, command.Name + " failed: " + failure.Message);
        }
    }

    /// <summary>
    /// Completes the command name being typed (to the longest shared beginning), or, once a command is typed, the word
    /// of an on/off or choice parameter. The candidates are what remained possible.
    /// </summary>
    public CompletionResult Complete(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        string typed = line.TrimStart();
        var command = Match(Split(typed));
        // A name typed in full with nothing after it still completes as a name, so "song" can grow
        // into "song play"; "song " with a trailing space moves on to arguments if "song" is
        // itself a command.
        if (command is not null && typed.Length > command.Name.Length)
        {
            return CompleteArgument(command, typed);
        }

        var names = commands.Select(c => c.Name).Where(n => n.StartsWith(Lower(typed), StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        return Extend(typed, "", names);
    }

    /// <summary>Splits a line into words; double quotes keep spaces inside one word.</summary>
    internal static List<string> Split(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false;
        // Tells a started word from none, so "" in quotes yields an empty word. An unclosed quote
        // runs to the end of the line.
        bool any = false;
        foreach (char c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    any = false;
                }
            }
            else
            {
                word.Append(c);
                any = true;
            }
        }

        if (any)
        {
            words.Add(word.ToString());
        }

        return words;
    }

    private string Help(ConsoleArguments args)
    {
        string name = args.Text("command");
        if (name.Length == 0)
        {
            return string.Join('\n', Commands.Select(c => c.Usage + "  - " + c.Help));
        }

        var command = Find(name) ?? throw new ConsoleException("no command '" + name + "'");
        return command.Usage + "\n  " + command.Help;
    }

    /// <summary>
    /// Compares leading words only, ignoring case. Longer names win: "song play 3" picks "song
    /// play" over "song", whatever the order of registration.
    /// </summary>
    private ConsoleCommand? Match(List<string> words)
    {
        ConsoleCommand? best = null;
        foreach (var command in commands)
        {
            var nameWords = command.Name.Split(' ');
            if (nameWords.Length > words.Count || (best is not null && nameWords.Length <= best.Name.Count(c => c == ' ') + 1))
            {
                continue;
            }

            bool fits = true;
            for (int i = 0; i < nameWords.Length && fits; i++)
            {
                fits = nameWords[i] == Lower(words[i]);
            }

            if (fits)
            {
                best = command;
            }
        }

        return best;
    }

    private static CompletionResult CompleteArgument(ConsoleCommand command, string typed)
    {
        var words = Split(typed);
        bool fresh = char.IsWhiteSpace(typed[^1]);
        // The parameter under the cursor: "song play c" gives 3 - 2 - 1 = 0, the first; a trailing
        // space starts a new word and gives 1. Extra spaces inside the name, as in "song  play",
        // give -1 and no candidates.
        int index = words.Count - (command.Name.Count(c => c == ' ') + 1) - (fresh ? 0 : 1);
        if (index < 0 || index >= command.Parameters.Count)
        {
            return new CompletionResult(typed, []);
        }

        var parameter = command.Parameters[index];
        string[] choices = parameter.Type switch
        {
            ParamType.Enum => [.. parameter.Choices],
            ParamType.Bool => ["on", "off"],
            _ => [],
        };
        string partial = fresh ? "" : words[^1];
        // Everything before the partial word is kept as typed; only that word is replaced.
        string head = fresh ? typed : typed[..^partial.Length];
        return Extend(partial, head, choices.Where(c => c.StartsWith(partial, StringComparison.OrdinalIgnoreCase)).ToList());
    }

    private static CompletionResult Extend(string partial, string head, List<string> candidates)
    {
        if (candidates.Count == 0)
        {
            return new CompletionResult(head + partial, []);
        }

        if (candidates.Count == 1)
        {
            // The space after a sole candidate lets the next word be typed at once.
            return new CompletionResult(head + candidates[0] + " ", candidates);
        }

        // Shrinks to the beginning all candidates share: "song next" and "song new" leave "song
        // ne".
        string shared = candidates[0];
        foreach (var candidate in candidates)
        {
            int n = 0;
            while (n < shared.Length && n < candidate.Length && char.ToLowerInvariant(shared[n]) == char.ToLowerInvariant(candidate[n]))
            {
                n++;
            }

            shared = shared[..n];
        }

        // When the shared beginning adds nothing, the typed text stays, with its own upper and
        // lower case.
        return new CompletionResult(head + (shared.Length > partial.Length ? shared : partial), candidates);
    }

    private static string Lower(string word) => word.ToLowerInvariant();
}
