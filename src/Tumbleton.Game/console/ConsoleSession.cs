using System.Numerics;
using Tumbleton.State;

namespace Tumbleton.Console;

/// <summary>The developer console of one process, a part of its <see cref="ProcessState"/>: the console attached last and what its commands put aside.</summary>
public sealed class ConsoleSession : IProcessPart<ConsoleSession>, IDisposable
{
    private ConsoleSession()
    {
    }

    /// <summary>The running process's console state.</summary>
    public static ConsoleSession Current => ProcessState.Current.Get<ConsoleSession>();

    /// <summary>The console attached last, if any.</summary>
    public DeveloperConsole? Console { get; internal set; }

    /// <summary>The fog range "effects off" put aside, for "effects on" to give back.</summary>
    internal Vector4? FogBeforeOff { get; set; }

    /// <summary>The run controller's splash counts "effects off" put aside.</summary>
    internal (int Min, int Max)? SplashesBeforeOff { get; set; }

    public static ConsoleSession Create(ProcessState owner) => new();

    /// <summary>The console's log view stops listening to the engine log.</summary>
    public void Dispose() => Console?.Model.Dispose();
}
