namespace Tumbleton.Engine;

/// <summary>The names of the 32 object layers (a project-wide registry; the game defines its own at boot).</summary>
public static class Layers
{
    /// <summary>Number of layers; layer indices run from 0 to 31.</summary>
    public const int Count = 32;

    private static readonly string[] names = CreateDefaults();

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string Name(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>Names (or renames) a layer; an empty name clears it.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        }

        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < Count; i++)
        {
            if (i != layer && name.Length > 0 && names[i] == name)
            {
                names[i] = "";
            }
        }

        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    private static string[] CreateDefaults()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }
}
