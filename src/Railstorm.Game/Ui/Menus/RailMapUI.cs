using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>One rail of the world map between two level markers, with the curve the train icon follows.</summary>
public class RailMapUI : Behaviour
{
    /// <summary>The train's route along this rail, in this object's local units.</summary>
    public BezierPath2D? pathding;
    public Image? railImage;
    public bool isScaleY;

    public void Init(MapUIStatus mapUIStatus) => SetRailUIStatus(mapUIStatus);

    public void SetRailUIStatus(MapUIStatus mapUIStatus) => LevelMapUI.SetStatusColor(railImage, mapUIStatus);

    /// <summary>The world position at fraction <paramref name="t"/> of the curve; past the end it stays on the end.</summary>
    public Vector3 GetWorldPointAtTime(float t)
    {
        var local = pathding is null ? Vector2.Zero : pathding.GetPointAtTime(t);
        return Transform.TransformPoint(new Vector3(local, 0f));
    }
}
