namespace Railstorm.Engine;

/// <summary>A colour at a time (0..1) of a <see cref="Gradient"/>; the key's alpha is used too.</summary>
public readonly record struct GradientColorKey(float Time, Color Color);
