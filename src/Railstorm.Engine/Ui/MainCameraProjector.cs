using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>The main camera as a projector, looked up each time so a camera that changes is followed.</summary>
internal sealed class MainCameraProjector(Runtime runtime) : IWorldToScreen
{
    public bool Available => runtime.FindSystem<RenderWorld>()?.MainCamera.IsAlive() == true;

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var camera = runtime.FindSystem<RenderWorld>()?.MainCamera;
        return camera.IsAlive() ? camera.WorldToScreenPoint(worldPoint) : new Vector3(0f, 0f, -1f);
    }
}
