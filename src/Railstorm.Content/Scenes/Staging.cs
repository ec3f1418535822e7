/*
 * Writes fog and ambient light into the render world's settings, then adds a sun and a tagged main
 * camera. The camera is returned so that the calling scene can adjust it further, as the render
 * test does with its far plane and culling mask.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>What every staging scene shares: a light blue haze, a sun and a main camera against the sky.</summary>
public static class Staging
{
    public static Camera SetUp(Vector3 cameraPosition, Quaternion cameraRotation, float fogStart = 40f, float fogEnd = 160f, float sunYaw = -40f)
    {
        var settings = Runtime.Current.GetSystem<RenderWorld>().Settings;
        settings.Fog = true;
        settings.FogColor = new Color(0.78f, 0.86f, 0.93f);
        settings.FogStartDistance = fogStart;
        settings.FogEndDistance = fogEnd;
        settings.AmbientLight = new Color(0.45f, 0.48f, 0.56f);

        var sun = new GameObject("Sun");
        // The pitch is fixed at 50 degrees; callers can change just the compass direction of the
        // light.
        sun.Transform.Rotation = MathUtil.Euler(50f, sunYaw, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(cameraPosition, cameraRotation);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky;
        return camera;
    }
}
