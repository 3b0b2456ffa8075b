using System.Diagnostics;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>Runs the game's executable as a separate process, with its own data folder, environment and a time limit.</summary>
internal static class Executable
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tumbleton.dll");

    /// <summary>The shipped content beside the test assembly (the executable's build copies it there).</summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Runs the game with <paramref name="args"/> (under <paramref name="wrapper"/>, e.g. xvfb-run, when given); a
    /// null value in <paramref name="environment"/> removes that variable. Returns the exit code and everything printed.
    /// </summary>
    public static (int Code, string Output) Run(string? wrapper, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var w in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" })
            {
                psi.ArgumentList.Add(w);
            }
        }

        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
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

        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>A copy of the shipped content that a test may damage.</summary>
    public static string CopyContent(string into)
    {
        foreach (var file in Directory.EnumerateFiles(Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(into, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return into;
    }
}
