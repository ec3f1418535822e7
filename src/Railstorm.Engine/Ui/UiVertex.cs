using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>One corner of a UI triangle: window pixels (y down), texture coordinates (v down) and colour.</summary>
public record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
