using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Draws a mesh bent by bone transforms (the jelly's control points), skinned on the CPU before drawing.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The rest pose mesh.</summary>
    public Mesh? SharedMesh;

    public Transform[] Bones = [];

    /// <summary>Per bone: from mesh space to the bone's space at rest (the inverse of the bone's rest placement relative to this object).</summary>
    public Matrix4x4[] BindPoses = [];

    /// <summary>Per vertex of <see cref="SharedMesh"/>.</summary>
    public BoneWeight[] BoneWeights = [];

    private Mesh? skinned;
    private Matrix4x4[] skin = [];

    public override Mesh? DrawnMesh => Bones.Length == 0 || BoneWeights.Length == 0 ? SharedMesh : skinned ?? SharedMesh;

    /// <summary>Takes the bones' current placement as the rest pose.</summary>
    public void RecordBindPoses()
    {
        BindPoses = new Matrix4x4[Bones.Length];
        var toWorld = Transform.LocalToWorld;
        for (int i = 0; i < Bones.Length; i++)
        {
            Matrix4x4.Invert(Bones[i].LocalToWorld, out var boneInv);
            BindPoses[i] = toWorld * boneInv;
        }
    }

    /// <summary>Writes the current skinned shape into <paramref name="target"/> (local space of this object).</summary>
    public void BakeMesh(Mesh target)
    {
        var src = SharedMesh;
        if (src is null)
        {
            return;
        }

        int n = src.Vertices.Length;
        bool sameTopology = target.Vertices.Length == n && target.Triangles.Length == src.Triangles.Length;
        if (!sameTopology)
        {
            target.Vertices = new Vector3[n];
            target.Normals = new Vector3[n];
            target.UVs = (Vector2[])src.UVs.Clone();
            target.Triangles = (int[])src.Triangles.Clone();
        }

        if (Bones.Length == 0 || BoneWeights.Length != n || BindPoses.Length != Bones.Length)
        {
            src.Vertices.CopyTo(target.Vertices, 0);
            src.Normals.AsSpan(0, Math.Min(n, src.Normals.Length)).CopyTo(target.Normals);
            target.MarkChanged();
            return;
        }

        if (skin.Length != Bones.Length)
        {
            skin = new Matrix4x4[Bones.Length];
        }

        Matrix4x4.Invert(Transform.LocalToWorld, out var worldToLocal);
        for (int i = 0; i < Bones.Length; i++)
        {
            skin[i] = BindPoses[i] * Bones[i].LocalToWorld * worldToLocal;
        }

        bool hasNormals = src.Normals.Length == n;
        for (int v = 0; v < n; v++)
        {
            var w = BoneWeights[v];
            var m = Blend(w);
            target.Vertices[v] = Vector3.Transform(src.Vertices[v], m);
            if (hasNormals)
            {
                var nn = Vector3.TransformNormal(src.Normals[v], m);
                float len = nn.Length();
                target.Normals[v] = len > 1e-9f ? nn / len : src.Normals[v];
            }
        }

        target.MarkChanged();
    }

    private Matrix4x4 Blend(in BoneWeight w)
    {
        var m = skin[w.Index0] * w.Weight0;
        if (w.Weight1 > 0)
        {
            m += skin[w.Index1] * w.Weight1;
        }

        if (w.Weight2 > 0)
        {
            m += skin[w.Index2] * w.Weight2;
        }

        if (w.Weight3 > 0)
        {
            m += skin[w.Index3] * w.Weight3;
        }

        return m;
    }

    /// <summary>Refreshes the drawn shape; the render system calls it once per drawn frame.</summary>
    internal void UpdateSkin()
    {
        if (SharedMesh is null || Bones.Length == 0 || BoneWeights.Length == 0)
        {
            return;
        }

        if (skinned is null)
        {
            skinned = new Mesh { Name = SharedMesh.Name + " (skinned)" };
            skinned.MarkDynamic();
        }

        BakeMesh(skinned);
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        skinned = null;
        skin = [];
    }
}
