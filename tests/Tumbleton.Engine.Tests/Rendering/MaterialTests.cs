/*
 * Checks when materials are shared and when they are copied. SharedMaterial hands out the common
 * instance, while reading Material gives the renderer a copy of its own and puts that copy in
 * SharedMaterial. Named properties and the typed ones such as Color reach the same values, and
 * global shader values last only as long as the current loop.
 */
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Rendering;

public class MaterialTests
{
    private static MeshRenderer Renderer(string name, Material shared)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateBox();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Changing_the_shared_material_changes_every_renderer_but_a_renderer_copy_changes_only_its_own()
    {
        _ = new HeadlessHost();
        var level = new Material(Color.White);
        var a = Renderer("a", level);
        var b = Renderer("b", level);

        // Both renderers hold the same instance, so a change made in place is seen through either
        // of them.
        level.Color = Color.ParseHtml("#0023FD");
        Assert.Equal(Color.ParseHtml("#0023FD"), b.SharedMaterial!.Color);

        // Merely reading Material makes the copy, before the colour is set, so the assignment
        // cannot reach the level's material.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(Color.ParseHtml("#0023FD"), b.SharedMaterial.Color);
        Assert.Same(level, b.SharedMaterial);
        Assert.NotSame(level, a.SharedMaterial);

        // the copy is made once: later changes of the original no longer reach it
        Assert.Same(a.Material, a.Material);
        level.Color = Color.Green;
        Assert.Equal(Color.Red, a.Material.Color);
    }

    [Fact]
    public void A_cloned_renderer_shares_the_template_material_until_it_asks_for_its_own()
    {
        _ = new HeadlessHost();
        var shared = new Material(Color.White);
        var template = SceneObject.CreateTemplate("Coin");
        var tr = template.AddComponent<MeshRenderer>();
        tr.SharedMaterial = shared;

        var clone = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, clone.SharedMaterial);

        // Writing by name on the clone's copy must leave the template's white material untouched.
        clone.Material.SetColor("_Color", Color.Black);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Black, clone.SharedMaterial!.GetColor("_Color"));
    }

    [Fact]
    public void A_copied_material_has_its_own_named_properties()
    {
        var m = new Material(Color.White);
        m.SetFloat("_Glow", 2f);
        m.SetTexture("_Mask", new Texture2D(1, 1));
        var copy = m.Clone();

        copy.SetFloat("_Glow", 5f);
        // Clearing the texture on the copy must not clear it on the source, so the two cannot
        // share one property table.
        copy.SetTexture("_Mask", null);
        copy.SetColor("_RimColor", Color.Red);

        Assert.Equal(2f, m.GetFloat("_Glow"));
        Assert.NotNull(m.GetTexture("_Mask"));
        // A rim colour that was never set reads as Clear, while the copy returns what was stored
        // under the name.
        Assert.Equal(Color.Clear, m.RimColor);
        Assert.Equal(Color.Red, copy.RimColor);
    }

    [Fact]
    public void Global_shader_values_belong_to_the_running_loop()
    {
        _ = new HeadlessHost();
        Shader.SetGlobalVector("_CamPos", new System.Numerics.Vector4(1, 2, 3, 0));
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_CamPos"));

        // Making a second host replaces the current loop, and a name not set there reads as a zero
        // vector.
        _ = new HeadlessHost();
        Assert.Equal(default, Shader.GetGlobalVector("_CamPos"));
    }
}
