namespace Railstorm.Engine.Ui;

/// <summary>Marks a world object for the off-screen indicator: while it is off screen an arrow at the edge points at it.</summary>
public sealed class OffscreenTarget : Behaviour
{
    public Color Color { get; set; } = Color.White;

    protected override void OnEnable() => GameObject.Runtime.GetSystem<UiSystem>().OffscreenTargets.Add(this);

    protected override void OnDisable() => GameObject.Runtime.GetSystem<UiSystem>().OffscreenTargets.Remove(this);
}
