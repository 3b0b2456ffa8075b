namespace Tumbleton.Engine;

/// <summary>Data shared by reference (textures, sprites, meshes, materials); destroying one marks it absent.</summary>
public abstract class Asset : EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>Marks the asset destroyed; drawing backends then let go of its native copy.</summary>
    internal void DestroyAsset()
    {
        destroyed = true;
    }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
