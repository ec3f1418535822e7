namespace Railstorm.Engine.Ui;

/// <summary>Marks the button the keyboard focus starts on when its screen is on top (Play, Resume, Retry).</summary>
public sealed class DefaultFocus : Component
{
}
