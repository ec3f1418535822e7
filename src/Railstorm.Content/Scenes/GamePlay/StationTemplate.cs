using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The gas station beside the track: a forecourt with pumps and a barrier, and the stop trigger on the rail.</summary>
public static class StationTemplate
{
    public static Template<GasStationController> Create() => new(TemplateNames.GasStation, Build);

    private static GameObject Build()
    {
        var root = new GameObject("GasStation");
        var model = new GameObject("Model").Transform;
        model.SetParent(root.Transform, false);
        // The station stands to the left of the track, the track running along local +Z. Nothing of it that stands
        // up comes within 9 m of the rails, so a boss chasing the train along them passes it untouched.
        Kit.Box("Forecourt", model, new Vector3(-13f, 0.05f, 0f), new Vector3(15f, 0.1f, 16f), new Color(0.6f, 0.6f, 0.62f));
        Kit.Box("Shop", model, new Vector3(-17.5f, 2.2f, 0f), new Vector3(4f, 4.4f, 8f), new Color(0.95f, 0.93f, 0.86f));
        Kit.Box("ShopRoof", model, new Vector3(-17.5f, 4.55f, 0f), new Vector3(4.6f, 0.3f, 8.6f), Palette.Danger);
        Kit.Box("Canopy", model, new Vector3(-12.5f, 4.6f, 0f), new Vector3(5f, 0.35f, 10f), Palette.Danger);
        foreach (float z in new[] { -3.5f, 3.5f })
        {
            Kit.Box("Pillar", model, new Vector3(-12.5f, 2.3f, z), new Vector3(0.35f, 4.6f, 0.35f), Color.White);
            Kit.Box("Pump", model, new Vector3(-12.5f, 0.9f, z * 0.5f), new Vector3(0.8f, 1.8f, 0.6f), Palette.Gold);
        }
        Kit.Box("Sign", model, new Vector3(-10.2f, 5.6f, 0f), new Vector3(0.3f, 1.4f, 3.2f), Palette.Accent, emission: Palette.Accent * 0.4f);

        var barrier = new GameObject("Barrier");
        barrier.Transform.SetParent(root.Transform, false);
        barrier.Transform.LocalPosition = new Vector3(-9.2f, 1.1f, 9f);
        Kit.Box("Post", barrier.Transform, new Vector3(0f, -0.5f, 0f), new Vector3(0.4f, 1.2f, 0.4f), Palette.Steel);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(barrier.Transform, false);
        Kit.Box("Pole", arm.Transform, new Vector3(5.6f, 0f, 0f), new Vector3(11.2f, 0.2f, 0.2f), Palette.Danger);
        // Open: the arm leans up and away from the track; closed: across it.
        arm.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 100f);
        var animation = arm.AddComponent<TweenAnimation>();
        animation.AddTrack(TweenTrackProperty.LocalRotation, arm.Transform)
            .Key(0f, new Vector3(0f, 0f, 100f))
            .Key(0.6f, Vector3.Zero, Ease.OutBack);

        var trigger = new GameObject("StopTrigger");
        trigger.Transform.SetParent(root.Transform, false);
        var stop = trigger.AddComponent<StationStopTrigger>();
        stop.ZoneLength = 45f;

        var station = root.AddComponent<GasStationController>();
        station.stopTrigger = stop;
        station.stopBarrie = animation;
        station.boosterFee = 0.5f;
        station.weaponFee = 0.5f;
        return root;
    }
}
