using System.Runtime.CompilerServices;
using Tumbleton.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Tumbleton.Desktop.Tests;

/// <summary>
/// The main screens drawn in the window under a virtual display at a fixed frame time, each compared with its
/// reference picture in Pictures/ within <see cref="PictureDifference"/>'s tolerance, so a drift in the picture fails.
/// <c>TUMBLETON_UPDATE_PICTURES=1</c> writes the references again (each screen drawn twice, which must agree).
/// </summary>
[Trait("Speed", "Slow")]
public sealed class ScreenPictureTests : IClassFixture<WarmDataFolder>
{
    /// <summary>Set to 1 to write the references again from what is drawn now.</summary>
    public const string UpdateVariable = "TUMBLETON_UPDATE_PICTURES";

    // a small window: the pictures stay small, and software GL draws them fast
    private static readonly string[] Window = ["--mute", "--size", "640x360", "--frame-time", "0.0166667", "--seed", "3"];

    // screen: (the frame drawn, the launch's own options); the loading scene shows for 180 frames, then the list or
    // the map opens. The window keeps its 60 frames a second, so the cached music has over two seconds to load.
    private static readonly Dictionary<string, (int Frame, string[] Args)> Table = new()
    {
        ["loading"] = (150, []),
        ["song-list"] = (240, []),
        ["start-screen"] = (260, ["--song", "0", "--map", "city"]),
        ["run"] = (600, ["--song", "0", "--map", "galaxy", "--autoplay"]),
        ["continue-offer"] = (500, ["--song", "0", "--map", "city", "--bot", "random"]),
        ["game-over"] = (600, ["--song", "0", "--map", "city", "--bot", "random"]),
        ["settings"] = (240, ["--console-at", "200:settings"]),
        ["reward-panel"] = (260, ["--console-at", "200:reward 50"]),
    };

    private readonly WarmDataFolder warm;
    private readonly ITestOutputHelper output;

    public ScreenPictureTests(WarmDataFolder warm, ITestOutputHelper output)
    {
        this.warm = warm;
        this.output = output;
    }

    public static TheoryData<string> Screens() => new(Table.Keys);

    [RequiresToolTheory("xvfb-run")]
    [MemberData(nameof(Screens))]
    public void The_screen_looks_as_its_reference(string screen)
    {
        var shot = Draw(screen);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            var again = PictureDifference.Between(shot, Draw(screen));
            Assert.True(again.WithinTolerance, screen + " is drawn differently from one launch to the next: " + again);
            shot.Save(Path.Combine(SourcePictures(), screen + ".png"));
            return;
        }

        string reference = Path.Combine(AppContext.BaseDirectory, "Pictures", screen + ".png");
        string failures = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "picture-failures")).FullName;
        string actual = Path.Combine(failures, screen + ".actual.png");
        if (!File.Exists(reference))
        {
            shot.Save(actual);
            Assert.Fail("no reference picture for " + screen + " (drawn: " + actual + "); " + UpdateVariable + "=1 writes the references");
        }

        var expected = Picture.Load(reference);
        var difference = PictureDifference.Between(expected, shot);
        output.WriteLine(screen + ": " + difference);
        if (!difference.WithinTolerance)
        {
            string image = Path.Combine(failures, screen + ".difference.png");
            shot.Save(actual);
            PictureDifference.Image(expected, shot).Save(image);
            Assert.Fail(screen + " has drifted from its reference: " + difference + ".\n  drawn: " + actual + "\n  difference: " + image
                + "\n  (a deliberate change: " + UpdateVariable + "=1 writes the references)");
        }
    }

    private Picture Draw(string screen)
    {
        var (frame, args) = Table[screen];
        string data = warm.Copy();
        try
        {
            string file = Path.Combine(data, "shot.png");
            var (code, output) = new GameProcess().OnVirtualDisplay().Run(
                [.. Window, .. args, "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file, "--data-dir", data]);
            Assert.True(code == 0 && File.Exists(file), screen + ": the game drew no picture (exit " + code + "):\n" + output);
            return Picture.Load(file);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string SourcePictures([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Pictures");
}
