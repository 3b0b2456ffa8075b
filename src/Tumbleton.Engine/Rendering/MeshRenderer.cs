namespace Tumbleton.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;

    /// <summary>The shared material; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial;

    /// <summary>This renderer's own material: copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                SharedMaterial = (SharedMaterial ?? new Material(Color.White)).Clone();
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

    private bool ownsMaterial;

    protected override void OnCloned(CloneMap map) => ownsMaterial = false;

    protected override void OnEnable() => RenderSystem.Current.Add(this);

    protected override void OnDisable() => RenderSystem.Current.Remove(this);
}
