using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>An offer board that parks above its place instead of below.</summary>
public class GoldBoard : SelectionBoard
{
    private const float ParkedOffset = 20f;

    protected override void OnEnable()
    {
        base.OnEnable();
        Transform.LocalPosition = ParkedPosition(ParkedOffset);
    }

    public override void HideBoard() => HideTo(ParkedPosition(ParkedOffset));
}
