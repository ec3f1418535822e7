namespace Railstorm.Engine;

/// <summary>A light shining along its transform's forward axis. The renderer uses the brightest enabled directional light.</summary>
public sealed class Light : Behaviour, IRenderSetMember
{
    int IRenderSetMember.RenderSlot { get; set; } = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => GameObject.Runtime.GetSystem<RenderWorld>().Add(this);

    protected override void OnDisable() => GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);
}
