using System.Numerics;
using Tumbleton.State;

namespace Tumbleton.Console;

/// <summary>The developer consoles of one process, a part of its <see cref="ProcessState"/>: the consoles attached and what their commands put aside.</summary>
public sealed class ConsoleSession : IProcessPart<ConsoleSession>, IDisposable
{
    private readonly List<DeveloperConsole> attached = [];

    private ConsoleSession()
    {
    }

    /// <summary>The running process's console state.</summary>
    public static ConsoleSession Current => ProcessState.Current.Get<ConsoleSession>();

    /// <summary>The console attached last, if any.</summary>
    public DeveloperConsole? Console { get; private set; }

    /// <summary>The fog range "effects off" put aside, for "effects on" to give back.</summary>
    internal Vector4? FogBeforeOff { get; set; }

    /// <summary>The run controller's splash counts "effects off" put aside.</summary>
    internal (int Min, int Max)? SplashesBeforeOff { get; set; }

    public static ConsoleSession Create(ProcessState owner) => new();

    /// <summary>Every console's log view stops listening to the engine log.</summary>
    public void Dispose()
    {
        foreach (var console in attached)
        {
            console.Model.Dispose();
        }
    }

    internal void Attached(DeveloperConsole console)
    {
        attached.Add(console);
        Console = console;
    }

    internal void Destroyed(DeveloperConsole console)
    {
        attached.Remove(console);
        if (ReferenceEquals(Console, console))
        {
            Console = null;
        }
    }
}
