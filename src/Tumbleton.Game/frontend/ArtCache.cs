using Tumbleton.State;

namespace Tumbleton.Frontend;

/// <summary>
/// The pictures and sounds the game makes or loads once per process, by name (the drawn artwork, the metronome, the
/// effect clips), a part of its <see cref="ProcessState"/>: a reset drops them, and a new content folder is read again.
/// </summary>
public sealed class ArtCache : IProcessPart<ArtCache>
{
    private readonly Dictionary<string, object?> made = new(StringComparer.Ordinal);

    private ArtCache()
    {
    }

    /// <summary>The running process's cache.</summary>
    public static ArtCache Current => ProcessState.Current.Get<ArtCache>();

    public static ArtCache Create(ProcessState owner) => new();

    /// <summary>The one made under <paramref name="name"/>, made by <paramref name="make"/> the first time (null is kept too).</summary>
    public T Get<T>(string name, Func<T> make)
        where T : class?
    {
        ArgumentNullException.ThrowIfNull(make);
        if (!made.TryGetValue(name, out var found))
        {
            found = make();
            made[name] = found;
        }

        return (T)found!;
    }
}
