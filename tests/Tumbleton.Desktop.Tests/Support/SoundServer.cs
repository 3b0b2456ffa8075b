using System.Diagnostics;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>A private PulseAudio server with a null sink in its own runtime folder: a real sound device that plays nowhere.</summary>
public sealed class SoundServer : IDisposable
{
    private readonly string runtime = Directory.CreateTempSubdirectory("pa-").FullName;
    private readonly Process server;
    private bool frozen;

    public SoundServer()
    {
        Socket = Path.Combine(runtime, "native");
        var psi = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Prepare(psi);
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "-L", "module-null-sink sink_name=tests", "-L", "module-native-protocol-unix auth-anonymous=1 socket=" + Socket })
        {
            psi.ArgumentList.Add(a);
        }

        server = Process.Start(psi)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        for (int i = 0; i < 100 && !File.Exists(Socket) && !server.HasExited; i++)
        {
            Thread.Sleep(100);
        }

        Assert.True(File.Exists(Socket), "the sound server did not start");
    }

    /// <summary>The server's unix socket.</summary>
    public string Socket { get; }

    /// <summary>Points a client's environment at this server.</summary>
    public void Prepare(ProcessStartInfo client)
    {
        client.Environment["XDG_RUNTIME_DIR"] = runtime;
        client.Environment["HOME"] = runtime;
        client.Environment["PULSE_SERVER"] = "unix:" + Socket;
    }

    /// <summary>The same for the game.</summary>
    public void Prepare(GameProcess game)
    {
        game.Environment["XDG_RUNTIME_DIR"] = runtime;
        game.Environment["PULSE_SERVER"] = "unix:" + Socket;
    }

    /// <summary>Waits until some client plays a stream through the server.</summary>
    /// <remarks>
    /// A stream is listed as soon as it connects, and a client starts it corked; frozen before it is uncorked, the
    /// device never starts at all (the client then runs silent), so only an uncorked stream counts as playing.
    /// </remarks>
    public void WaitForStream(TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            var psi = new ProcessStartInfo("pactl", "list sink-inputs") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            Prepare(psi);
            using var pactl = Process.Start(psi)!;
            var listed = pactl.StandardOutput.ReadToEnd();
            pactl.WaitForExit();
            if (pactl.ExitCode == 0 && listed.Split('\n').Any(l => l.Trim() == "Corked: no"))
            {
                return;
            }

            Thread.Sleep(100);
        }

        Assert.Fail("no stream reached the sound server within " + within.TotalSeconds + " s");
    }

    /// <summary>Runs the game in a window through a new server that is frozen as soon as the game plays a stream.</summary>
    /// <remarks>A loaded machine draws the frames slowly under software GL (a first frame 30 s after launch was seen), hence the generous bounds.</remarks>
    public static (int Code, string Output) RunFrozen(params string[] args)
    {
        using var sound = new SoundServer();
        var game = new GameProcess { ExitWithin = TimeSpan.FromSeconds(120) }.OnVirtualDisplay();
        sound.Prepare(game);
        return game.Run(
            () =>
            {
                sound.WaitForStream(TimeSpan.FromSeconds(90));
                sound.Freeze();
            },
            args);
    }

    /// <summary>Stops the server without ending it (SIGSTOP): its clients' calls go unanswered.</summary>
    public void Freeze()
    {
        Signal("-STOP");
        frozen = true;
    }

    public void Dispose()
    {
        if (frozen)
        {
            Signal("-CONT");
        }

        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
        Directory.Delete(runtime, recursive: true);
    }

    private void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", [signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }
}
