/*
 * Assembles the train from code and leaves its main parts in the shared GamePlayContext. Build
 * needs ctx.Railway to be filled first, because the locomotive takes its rail segments from it,
 * and it works from front to back: locomotive, wagons, platform, player. The player comes last
 * since it hangs on the platform and is then given the locomotive and the stop controller. The
 * model helpers add looks and turning wheels under a child named Model, with local +Z as the
 * front.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The train: a locomotive and two wagons, the player standing on the rear platform of the last one.</summary>
public static class TrainBuilder
{
    public const string PlayerRigTemplate = "PlayerRig";
    public const float CruiseSpeed = 9f;
    /// <summary>
    /// Distance between neighbours' centres: a chassis is 9 long, so 11 leaves a gap of 2.
    /// </summary>
    public const float WagonSpacing = 11f;

    public static void Build(GamePlayContext ctx)
    {
        var train = new GameObject("Train") { Layer = GameLayers.Train };
        var locomotive = train.AddComponent<Locomotive>();
        locomotive.Segments = ctx.Railway;
        locomotive.MaxSpeed = CruiseSpeed;
        locomotive.InitialSpeed = 0f;
        locomotive.AccelerationRate = 3f;
        locomotive.BrakingDecelerationRate = 6f;
        locomotive.InertiaDecelerationRate = 2f;
        // The train waits in the menu; the run starts its engine.
        locomotive.EngineOn = false;
        var stops = train.AddComponent<StationStopController>();
        train.AddComponent<PlayerTrainFollower>().startPercent = 10f;
        BuildLocomotiveModel(train.Transform);

        Transform leader = train.Transform;
        Transform rear = train.Transform;
        // The count 2 stands both in this bound and in the test for the last wagon below; change
        // them together, or the deck ends up on the wrong wagon or on none.
        for (int i = 1; i <= 2; i++)
        {
            var wagon = new GameObject("Wagon " + i) { Layer = train.Layer };
            var follower = wagon.AddComponent<RailWagon>();
            // Both wagons are tied to the locomotive itself, not to the wagon ahead, so the
            // spacing has to grow with i: 11 for the first, 22 for the second.
            follower.Leader = locomotive;
            follower.Spacing = WagonSpacing * i;
            BuildWagonModel(wagon.Transform, last: i == 2);
            rear = wagon.Transform;
            leader = wagon.Transform;
        }

        var platform = new GameObject("RearPlatform");
        platform.Transform.SetParent(rear, false);
        platform.Transform.LocalPosition = new Vector3(0f, 1.6f, -4.6f);
        // The player looks back along the track, where the enemies come from.
        platform.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);

        var player = CreatePlayer(ctx, platform.Transform);
        player.trainLocomotive = locomotive;
        player.trainStopController = stops;

        ctx.Locomotive = locomotive;
        ctx.StopController = stops;
        ctx.TrainRear = platform.Transform;
        ctx.Player = player;
    }

    /// <summary>
    /// Looks up the rig by name and requires a template typed for PlayerCharacterController; a
    /// missing entry or one of another type falls through to the hand-built player. Either result
    /// is a child of the platform and so rides along.
    /// </summary>
    private static PlayerCharacterController CreatePlayer(GamePlayContext ctx, Transform platform)
    {
        var runtime = Runtime.Current;
        if (runtime.Templates.TryGet(PlayerRigTemplate, out var template) && template is Template<PlayerCharacterController> rig)
            return EngineObject.Instantiate(rig, platform);

        // Until the combat rig is registered: a player who can be hurt and ride along.
        var go = new GameObject("Player") { Layer = GameLayers.Player };
        go.Transform.SetParent(platform, false);
        go.AddComponent<PlayerHealth>().MaxHealth = 100f;
        go.AddComponent<Actor>();
        var controller = go.AddComponent<PlayerCharacterController>();
        var eye = new GameObject("Eye");
        eye.Transform.SetParent(go.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        return controller;
    }

    private static void BuildLocomotiveModel(Transform parent)
    {
        var body = new GameObject("Model").Transform;
        body.SetParent(parent, false);
        Kit.Box("Chassis", body, new Vector3(0, 0.9f, 0), new Vector3(2.6f, 0.6f, 9f), Palette.Steel);
        Kit.Solid("Boiler", body, PrimitiveMeshes.Cylinder, new Vector3(0, 2.1f, 1.2f), new Vector3(2.1f, 5.6f, 2.1f), Palette.TrainRed, MathUtil.Euler(90, 0, 0));
        Kit.Box("Cab", body, new Vector3(0, 2.6f, -2.6f), new Vector3(2.6f, 2.8f, 2.6f), Palette.TrainRed);
        Kit.Box("Roof", body, new Vector3(0, 4.1f, -2.6f), new Vector3(3f, 0.25f, 3f), Palette.Steel);
        Kit.Solid("Chimney", body, PrimitiveMeshes.Cylinder, new Vector3(0, 3.7f, 3.2f), new Vector3(0.7f, 1.4f, 0.7f), Palette.Steel);
        Kit.Solid("Lamp", body, PrimitiveMeshes.Sphere, new Vector3(0, 2.2f, 4.2f), new Vector3(0.6f, 0.6f, 0.3f), Palette.Sunrise, emission: Palette.Sunrise);
        Wheels(body, 3, 3f);
    }

    private static void BuildWagonModel(Transform parent, bool last)
    {
        var body = new GameObject("Model").Transform;
        body.SetParent(parent, false);
        Kit.Box("Chassis", body, new Vector3(0, 0.9f, 0), new Vector3(2.6f, 0.5f, 9f), Palette.Steel);
        Kit.Box("Bed", body, new Vector3(0, 1.5f, 0.6f), new Vector3(2.5f, 0.8f, 7f), new Color(0.55f, 0.4f, 0.25f));
        Kit.Box("Cargo", body, new Vector3(0, 2.3f, 1.2f), new Vector3(2.1f, 1.1f, 4.5f), new Color(0.3f, 0.45f, 0.65f));
        if (last)
        {
            // The deck's top is at 1.3 + 0.1 = 1.4, just where the two posts begin (1.9 - 0.5), so
            // a change of its height has to move them as well.
            Kit.Box("Deck", body, new Vector3(0, 1.3f, -3.8f), new Vector3(2.6f, 0.2f, 1.9f), Palette.Sleeper);
            Kit.Box("RailL", body, new Vector3(-1.2f, 1.9f, -4.6f), new Vector3(0.1f, 1f, 0.1f), Palette.Steel);
            Kit.Box("RailR", body, new Vector3(1.2f, 1.9f, -4.6f), new Vector3(0.1f, 1f, 0.1f), Palette.Steel);
        }
        Wheels(body, 2, 3.2f);
    }

    private static void Wheels(Transform body, int pairs, float gap)
    {
        for (int i = 0; i < pairs; i++)
        {
            // Centres the axles on the body: three pairs 3 apart give z = -3, 0, 3, and two pairs
            // 3.2 apart give -1.6 and 1.6. The 2f matters, since whole-number division would turn
            // 1 / 2 into 0 and shift the wagon's wheels.
            float z = (i - (pairs - 1) / 2f) * gap;
            foreach (float x in new[] { -1.2f, 1.2f })
            {
                var wheel = Kit.Solid("Wheel", body, PrimitiveMeshes.Cylinder, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.25f, 1.1f), new Color(0.15f, 0.15f, 0.17f), MathUtil.Euler(0, 0, 90));
                var pivot = new GameObject("WheelPivot");
                pivot.Transform.SetParent(body, false);
                pivot.Transform.LocalPosition = wheel.Transform.LocalPosition;
                // The pivot already sits at the wheel's centre and true keeps the wheel's world
                // pose, so a turn of the pivot turns the wheel about its own middle. Moving the
                // pivot after this would drag the wheel along.
                wheel.Transform.SetParent(pivot.Transform, true);
                pivot.AddComponent<WheelRotation>().speed = 220f;
                pivot.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
            }
        }
    }
}
