/*
 * Checks that changes made through one renderer, by its own material copy or by property blocks,
 * reach neither the shared materials nor another renderer using them.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rendering;

public sealed class RendererMaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Own_material_copies_and_property_blocks_leave_the_shared_material_alone()
    {
        var body = new Material("body", Color.Gray);
        var eye = new Material("eye", Color.White, Color.Black);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterials = [body, eye];
        b.SharedMaterials = [body, eye];

        // Reading Material gives this renderer its own copy of slot 0, while slot 1 still holds
        // the shared eye material.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.Gray, body.Color);
        Assert.Same(eye, a.GetSharedMaterial(1));

        var all = new MaterialPropertyBlock();
        all.SetColor(Material.EmissionProperty, Color.Blue);
        var eyeOnly = new MaterialPropertyBlock();
        eyeOnly.SetColor("_EmissionColor", Color.Green);
        b.SetPropertyBlock(all);
        // A block set for one slot wins over the block for the whole renderer, so slot 1 draws
        // green and slot 0 blue.
        b.SetPropertyBlock(eyeOnly, 1);
        eyeOnly.SetColor("_EmissionColor", Color.Yellow); // the renderer keeps its copy

        Assert.Equal(Color.Blue, b.GetDrawEmission(0));
        Assert.Equal(Color.Green, b.GetDrawEmission(1));
        Assert.Equal(Color.Black, a.GetDrawEmission(1));
        Assert.Equal(Color.Red, a.GetDrawColor(0));

        // Null removes the slot's block, and the whole renderer's blue shows again.
        b.SetPropertyBlock(null, 1);
        Assert.Equal(Color.Blue, b.GetDrawEmission(1));
        // With two materials, the valid slots are 0 and 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.SetPropertyBlock(all, 2));
        Assert.Throws<ArgumentException>(() => all.SetColor("_Glow", Color.Red));
    }
}
