/*
 * Runs the game as a separate process on a copy of its content whose settings hold made-up service
 * keys, then searches the printed output and the files it wrote for those keys and for the build's
 * own secrets. A table drives the runs: each row damages the settings or picks launch options, and
 * names a text that must be printed, which shows that the wanted path was taken. A second test
 * feeds the scanner a known secret among other bytes, so that an empty result from it means
 * something.
 */
using System.Reflection;
using System.Text;
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>
/// The content passphrase, its salt, the stored-text key and the service keys never reach a log line, a console
/// line, an analytics record or any other file the game writes: not in clear, not as hex, not as Base64, neither in
/// a full run nor on the error paths.
/// </summary>
public sealed class SecretScanTests : IDisposable
{
    // test values for the service keys, filled into a copy of the shipped settings
    private static readonly Dictionary<string, string> ServiceKeys = new()
    {
        ["ironsrc_android_key"] = "adkey-android-5d0c81f3",
        ["ironsrc_ios_key"] = "adkey-ios-a94e2b77",
        ["appsflyer_dev_key"] = "attrkey-dev-3f6a19c2",
    };

    /// <summary>
    /// xUnit builds a new instance for each case, so each launch starts with an empty data folder
    /// and finds no files of another case.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-secrets-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// Lies beside the content copy, not inside it: the filled settings hold the keys by design,
    /// and scanning them would report a leak in each case.
    /// </summary>
    private string DataDir => Path.Combine(work, "data");

    /// <summary>
    /// Only the names go to xUnit, as strings it can serialise and show; the rows hold functions,
    /// so the test looks its row up by name.
    /// </summary>
    public static TheoryData<string> Cases() => new(Table.Keys);

    // name: (how the filled settings text is damaged, the arguments, a line that shows the path was taken)
    private static readonly Dictionary<string, (Func<string, string> Settings, string[] Args, string Says)> Table = new()
    {
        ["a won run"] = (s => s, ["--headless", "--autoplay", "--song", "0", "--seed", "7"], "\"result\":\"victory\""),
        ["settings that do not parse right after a key"] = (s => s.Replace(ServiceKeys["ironsrc_android_key"] + "\",", ServiceKeys["ironsrc_android_key"] + "\" x,", StringComparison.Ordinal), ["--headless", "--frames", "120"], "Vek GameInitialManager Exception:"),
        ["settings cut short inside a key"] = (s => s[..(s.IndexOf(ServiceKeys["appsflyer_dev_key"], StringComparison.Ordinal) + 10)], ["--headless", "--frames", "120"], "Vek GameInitialManager Exception:"),
        ["every ad show fails"] = (s => s, ["--headless", "--autoplay", "--song", "0", "--seed", "7", "--ads", "fail-show"], "Ads - Trigger interstitial"),
        ["no ad ever loads"] = (s => s, ["--headless", "--bot", "random", "--song", "0", "--seed", "7", "--ads", "nofill"], "Opening interstitial completely failed"),
        ["the console's dump of every object"] = (s => s, ["--headless", "--autoplay", "--song", "0", "--seed", "7", "--console-at", "900:scene \"\" 64"], "GameInitialManager  settingJson="),
        ["remote configuration fails"] = (s => s, ["--headless", "--autoplay", "--song", "0", "--seed", "7", "--remote-config", "fail"], "Firebase RemoteConfig Fetch Error"),
    };

    [Trait("Speed", "Slow")]
    [Theory]
    [MemberData(nameof(Cases))]
    public void No_secret_reaches_the_console_the_log_the_records_or_any_file(string name)
    {
        var (damage, args, says) = Table[name];
        string content = GameProcess.CopyContent(Path.Combine(work, "content"));
        string settings = Path.Combine(content, "BuildGame", "BuildSetting.json");
        string filled = File.ReadAllText(settings);
        foreach (var (field, value) in ServiceKeys)
        {
            // Matches the exact text of an empty field, with one space after the colon. Replace
            // changes nothing when that text is absent, so the assertion below stops a run that
            // would have no key to leak.
            filled = filled.Replace("\"" + field + "\": \"\"", "\"" + field + "\": \"" + value + "\"", StringComparison.Ordinal);
            Assert.Contains(value, filled, StringComparison.Ordinal);
        }

        // Damage comes after filling because two rows find their place by a key's value. The cut
        // keeps the first 10 characters of the key, so the text ends in "attrkey-de"; the other
        // row puts a stray x between the ad key's closing quote and its comma.
        File.WriteAllText(settings, damage(filled));
        var game = new GameProcess();
        game.Environment["TUMBLETON_CONTENT_DIR"] = content;

        var (code, output) = game.Run([.. args, "--data-dir", DataDir]);

        // The error paths must end with code 0 too: broken settings or failing services may not
        // bring the game down.
        Assert.True(code == 0, output);
        // Without this, a case that never reached its path would pass simply because nothing was
        // printed there.
        Assert.Contains(says, output, StringComparison.Ordinal);
        var secrets = Secrets();
        // The output is standard output followed by standard error. It is turned into bytes so
        // that the same search serves for the console and for files of whatever format.
        var leaks = secrets.FoundIn(Encoding.UTF8.GetBytes(output)).Select(f => "console: " + f).ToList();
        var files = Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories).ToList();
        // The log and the analytics record must exist, or a run that wrote nothing would pass the
        // scan.
        Assert.Contains(files, f => f.EndsWith("game.log", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("app.jsonl", StringComparison.Ordinal));
        foreach (string file in files)
        {
            // Findings are collected, not asserted one by one, so a failure lists each place at
            // once.
            leaks.AddRange(secrets.FoundIn(File.ReadAllBytes(file)).Select(f => Path.GetRelativePath(DataDir, file) + ": " + f));
        }

        Assert.True(leaks.Count == 0, string.Join("\n", leaks));
    }

    /// <summary>
    /// Base64 turns 3 bytes into 4 characters, so a secret's characters depend on its offset modulo
    /// 3. The values 0, 1 and 2 cover the three shifts; 5 gives shift 2 again, behind a whole
    /// group.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_scan_finds_a_secret_in_each_of_its_forms_inside_other_bytes(int before)
    {
        byte[] secret = Encoding.UTF8.GetBytes("k4V!p9-test");
        var forms = new SecretForms().Add("key", secret);
        byte[] noise = [.. Enumerable.Range(0, before).Select(i => (byte)(0x41 + i))];
        // Bytes after the secret matter as well: with 0 before it, the 11 secret bytes end inside
        // a group of three, and the last character they touch also takes bits from 0x7a.
        byte[] tail = [0x7a, 0x00, 0xff];

        // A near miss: only the last letter differs (0x74 against 0x54). The scan must stay
        // silent, so a match may not stop short of the secret's end.
        Assert.Empty(forms.FoundIn(Encoding.ASCII.GetBytes(Convert.ToBase64String([.. noise, .. Encoding.UTF8.GetBytes("k4V!p9-tesT"), .. tail]))));
        Assert.Contains("key in clear", forms.FoundIn([.. noise, .. secret, .. tail]));
        Assert.Contains("key as hex", forms.FoundIn(Encoding.ASCII.GetBytes(Convert.ToHexStringLower([.. noise, .. secret, .. tail]))));
        Assert.Contains("key as HEX", forms.FoundIn(Encoding.ASCII.GetBytes(Convert.ToHexString([.. noise, .. secret, .. tail]))));
        Assert.Contains("key as Base64 (shift " + (before % 3) + ")", forms.FoundIn(Encoding.ASCII.GetBytes(Convert.ToBase64String([.. noise, .. secret, .. tail]))));
    }

    // the build settings as the game's own assemblies carry them, or as the environment overrides them
    private static SecretForms Secrets()
    {
        string passphrase = BuildSetting("Tumbleton.Content", "ContentPassphrase", "TUMBLETON_CONTENT_PASSPHRASE");
        string salt = BuildSetting("Tumbleton.Content", "ContentSalt", "TUMBLETON_CONTENT_SALT");
        string storedTextKey = BuildSetting("Tumbleton.Game", "StoredTextKey", "TUMBLETON_STORED_TEXT_KEY");
        // The salt is searched for both as its hex text and as the bytes that text stands for,
        // since either could be written out. FromHexString throws on text that is not hex, so an
        // overriding salt must be hex too.
        var forms = new SecretForms()
            .Add("the content passphrase", passphrase)
            .Add("the content salt", salt)
            .Add("the content salt's bytes", Convert.FromHexString(salt))
            .Add("the stored-text key", storedTextKey);
        foreach (var (field, value) in ServiceKeys)
        {
            forms.Add(field, value);
        }

        return forms;
    }

    private static string BuildSetting(string assembly, string key, string variable)
    {
        // The launched game inherits this process's environment, so an override set for the tests
        // is in its environment as well. An empty variable counts as unset.
        string? fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        // Single throws unless exactly one metadata attribute has this key, so a missing or
        // doubled build value fails the test and is not skipped.
        var value = Assembly.Load(assembly).GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value;
        Assert.False(string.IsNullOrEmpty(value), key + " is not built into " + assembly);
        return value!;
    }
}
