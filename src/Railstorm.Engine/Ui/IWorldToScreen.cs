using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// A camera's projection as the UI needs it: a world point to window pixels (x from the left, y from the bottom)
/// and its depth along the view (negative behind the camera, where a perspective divide mirrors the point through the
/// screen centre). <see cref="Camera.WorldToScreenPoint"/> has this form; the main camera is used when no projector is set.
/// </summary>
public interface IWorldToScreen
{
    Vector3 WorldToScreenPoint(Vector3 worldPoint);
}
