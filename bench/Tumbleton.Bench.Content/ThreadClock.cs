using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tumbleton.Bench.Content;

/// <summary>
/// The calling thread's CPU time where the system offers it (Linux), else wall time. On a shared machine wall
/// time also counts the time the thread waits for a core; the parse's garbage collections run on the same thread
/// (workstation, non-concurrent), so they are counted either way.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    public static bool IsCpuTime { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    public static string Name => IsCpuTime ? "thread CPU time" : "wall time";

    /// <summary>Microseconds since an arbitrary start.</summary>
    public static double NowMicroseconds()
    {
        if (IsCpuTime && TryRead(out var micros))
        {
            return micros;
        }

        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }

    private static bool TryRead(out double micros)
    {
        try
        {
            if (clock_gettime(ThreadCpuTime, out var time) == 0)
            {
                micros = (time.Seconds * 1e6) + (time.Nanoseconds / 1e3);
                return true;
            }
        }
        catch (EntryPointNotFoundException)
        {
        }
        catch (DllNotFoundException)
        {
        }

        micros = 0;
        return false;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clockId, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
