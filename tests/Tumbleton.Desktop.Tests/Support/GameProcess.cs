using System.Diagnostics;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>Starts the built executable with a chosen environment, optionally under a wrapper such as xvfb-run.</summary>
public sealed class GameProcess
{
    /// <summary>The game's entry assembly, copied next to the test assembly.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tumbleton.dll");

    /// <summary>The shipped content beside the test assembly (the executable's build copies it there).</summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Programs and arguments put before "dotnet Tumbleton.dll" (empty: run it directly).</summary>
    public List<string> Wrapper { get; } = [];

    /// <summary>Variables to set (a value) or remove (null) in the game's environment.</summary>
    public Dictionary<string, string?> Environment { get; } = new(StringComparer.Ordinal);

    /// <summary>How long the game may take before it counts as hung and is killed.</summary>
    public TimeSpan ExitWithin { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>A wrapper that gives the game a virtual display of its own.</summary>
    public GameProcess OnVirtualDisplay()
    {
        Wrapper.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"]);
        return this;
    }

    /// <summary>What the last run printed on its standard error stream alone.</summary>
    public string StandardError { get; private set; } = "";

    /// <summary>Runs the game to its end; the exit code and everything it printed, or a failure when it did not exit in time.</summary>
    public (int Code, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>Like <see cref="Run(string[])"/>, doing <paramref name="whileRunning"/> once the game has started.</summary>
    public (int Code, string Output) Run(Action? whileRunning, params string[] args)
    {
        var command = Wrapper.Concat(["dotnet", GameDll]).Concat(args).ToList();
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        command.Skip(1).ToList().ForEach(psi.ArgumentList.Add);
        foreach (var (name, value) in Environment)
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }

        using var process = Process.Start(psi)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        whileRunning?.Invoke();
        if (!process.WaitForExit(ExitWithin - clock.Elapsed))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within " + ExitWithin.TotalSeconds + " s");
        }

        StandardError = stderr.Result;
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Copies the shipped content into <paramref name="folder"/>, for a test that damages it.</summary>
    public static string CopyContent(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return folder;
    }
}
