namespace Railstorm.Content;

/// <summary>One broken rule of the game data: which asset, which field (with its indices), and what is wrong.</summary>
public sealed record ContentViolation(string Asset, string Field, string Problem)
{
    public override string ToString() => $"{Asset}.{Field}: {Problem}";
}
