namespace Tumbleton.Engine;

/// <summary>Base of what draws a mesh at its object's transform with a material.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The shared material; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial;

    private bool ownsMaterial;

    /// <summary>This renderer's own material: copied from the shared one on first access, then kept.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                SharedMaterial = SharedMaterial is null ? new Material(Color.White) : SharedMaterial.Clone();
                ownsMaterial = true;
            }

            return SharedMaterial!;
        }
        set
        {
            SharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>The mesh to draw this frame, in the object's local space.</summary>
    public abstract Mesh? DrawnMesh { get; }

    protected override void OnCloned(CloneMap map) => ownsMaterial = false;

    protected override void OnEnable() => RenderSystem.Current.Add(this);

    protected override void OnDisable() => RenderSystem.Current.Remove(this);
}
