using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>The table of global shader values; a changed value bumps <see cref="Version"/> so backends re-send only then.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, Vector4> values = new();

    public int Version { get; private set; }

    public IReadOnlyDictionary<string, Vector4> Values => values;

    public void Set(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!values.TryGetValue(name, out var old) || old != value)
        {
            values[name] = value;
            Version++;
        }
    }

    public Vector4 Get(string name) => values.TryGetValue(name, out var v) ? v : default;

    public bool TryGet(string name, out Vector4 value) => values.TryGetValue(name, out value);
}
