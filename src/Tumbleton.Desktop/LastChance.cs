using System.Runtime.CompilerServices;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>
/// The process's last-chance handlers: an exception that nothing caught stops the game with its stack in the game
/// log and one line on the console; a failed task that nobody awaited is logged the same way and the game goes on.
/// </summary>
internal static class LastChance
{
    /// <summary>The exit code of a game stopped by an exception that nothing caught.</summary>
    public const int CrashExitCode = 70;

    /// <summary>Names a fault to provoke once the log file is open ("unhandled" or "unobserved"): the handlers' own test.</summary>
    public const string DrillVariable = "TUMBLETON_FAULT_DRILL";

    private static int drilled;

    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        if (Environment.GetEnvironmentVariable(DrillVariable) is "unhandled" or "unobserved")
        {
            Log.LineWritten += Drill;
        }
    }

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        var exception = e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString());
        Log.Exception(exception, "the game stopped on an exception nothing caught");
        Log.CloseFile();
        // the runtime would print the stack again and abort; the log has it, so the process ends here with its code
        Environment.Exit(CrashExitCode);
    }

    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Log.Exception(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception, "a task failed and nobody awaited it");
        e.SetObserved();
    }

    // the first line after the log file is open provokes the fault; that line's thread waits for its handler
    private static void Drill(LogLevel level, string line)
    {
        if (!Log.HasFile || Interlocked.Exchange(ref drilled, 1) == 1)
        {
            return;
        }

        Log.LineWritten -= Drill;
        if (Environment.GetEnvironmentVariable(DrillVariable) == "unhandled")
        {
            var thrower = new Thread(() => throw new InvalidOperationException("fault drill: an exception nothing catches"));
            thrower.Start();
            thrower.Join();
            return;
        }

        DropFailedTask();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    // the task is out of reach once this returns, so the collector finalizes it and its failure is reported
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropFailedTask()
    {
        var task = Task.Run(() => throw new InvalidOperationException("fault drill: a failed task nobody awaits"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }
}
