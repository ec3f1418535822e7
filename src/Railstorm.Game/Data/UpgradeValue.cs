namespace Railstorm.Game;

/// <summary>One level of a permanent upgrade: what it grants and the gold it costs.</summary>
public struct UpgradeValue
{
    public float value;
    public int cost;
}
