using System.Diagnostics;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>A small tmpfs mounted for one test (needs root and a kernel that lets this process mount).</summary>
public sealed class Tmpfs : IDisposable
{
    private readonly string folder;

    private Tmpfs(string folder) => this.folder = folder;

    /// <summary>Mounts a tmpfs of <paramref name="size"/> (as mount's size option: "256k") on a new folder.</summary>
    public static Tmpfs Mount(string folder, string size)
    {
        Directory.CreateDirectory(folder);
        var (code, output) = Command("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);
        Assert.True(code == 0, "mount failed: " + output);
        return new Tmpfs(folder);
    }

    /// <summary>Whether a tmpfs can be mounted here: tried once on a scratch folder.</summary>
    public static bool CanMount => canMount.Value;

    private static readonly Lazy<bool> canMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || ToolPath.Find("mount") is null || ToolPath.Find("umount") is null)
        {
            return false;
        }

        string probe = Directory.CreateTempSubdirectory("tumbleton-tmpfs-probe-").FullName;
        try
        {
            if (Command("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe).Code != 0)
            {
                return false;
            }

            return Command("umount", probe).Code == 0;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public void Dispose() => Command("umount", "-l", folder);

    private static (int Code, string Output) Command(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        args.ToList().ForEach(psi.ArgumentList.Add);
        using var process = Process.Start(psi)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}

/// <summary>A fact that needs a real small tmpfs; reported as skipped where this process cannot mount one.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RequiresTmpfsFactAttribute : FactAttribute
{
    public RequiresTmpfsFactAttribute()
    {
        if (!Tmpfs.CanMount)
        {
            Skip = "cannot mount a tmpfs here (needs root and mount rights); the full disk is also simulated in the engine's tests";
        }
    }
}
