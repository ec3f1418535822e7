using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// A gallery of the enemies, the bosses and the track objects standing on open ground, for looking at their
/// silhouettes, eyes and colours (--scene EnemyGallery).
/// </summary>
public static class EnemyGalleryScene
{
    public const string Name = "EnemyGallery";

    public static void Build(Scene scene)
    {
        var runtime = Runtime.Current;
        var camera = Staging.SetUp(new Vector3(0f, 13f, -20f), MathUtil.Euler(21f, 0f, 0f), fogEnd: 200f, sunYaw: -30f);
        camera.FieldOfView = 60f;

        Kit.Solid("Ground", null, PrimitiveMeshes.Plane, new Vector3(0f, 0f, 30f), new Vector3(16f, 1f, 12f), Palette.Grass);

        // Bosses at the back (the two later ones a row further), the five kinds in front, the track objects along the front row.
        Place(runtime, TemplateNames.BossFrostmaw, new Vector3(-7f, 0f, 52f), 200f);
        Place(runtime, TemplateNames.BossLeviathan, new Vector3(8f, 0f, 54f), 170f);
        Place(runtime, TemplateNames.BossJuggernaut, new Vector3(-9f, 0f, 26f), 200f);
        Place(runtime, TemplateNames.BossBroodmother, new Vector3(0f, 0f, 28f), 180f);
        Place(runtime, TemplateNames.BossColossus, new Vector3(10f, 0f, 27f), 160f);
        Place(runtime, TemplateNames.EnemyRunner, new Vector3(-6.5f, 0f, 10f), 200f);
        Place(runtime, TemplateNames.EnemyGunner, new Vector3(-3.2f, 0f, 11f), 190f);
        Place(runtime, TemplateNames.EnemyBrute, new Vector3(0.3f, 0f, 11f), 170f);
        Place(runtime, TemplateNames.EnemySwarm, new Vector3(4f, 0f, 10f), 160f);
        Place(runtime, TemplateNames.EnemySniper, new Vector3(7f, 0f, 9f), 185f);

        string[] front =
        [
            TemplateNames.PickupCoin, TemplateNames.PickupCoinPile, TemplateNames.PickupHealth, TemplateNames.BombBarrel,
            TemplateNames.BombGasTank, TemplateNames.BreakableCrate, TemplateNames.BreakableFence,
        ];
        for (int i = 0; i < front.Length; i++) Place(runtime, front[i], new Vector3(-4.5f + (i % 4) * 3f, 0f, i < 4 ? 0f : 4f), 180f);
    }

    private static void Place(Runtime runtime, string name, Vector3 position, float yaw)
    {
        var go = EngineObject.Instantiate(runtime.Templates.Get(name), position, MathUtil.Euler(0f, yaw, 0f));
        // Shown as built: nothing walks off or expires in the gallery.
        foreach (var behaviour in go.GetComponentsInChildren<Behaviour>(true))
        {
            if (behaviour is Game.TimedSelfDestruct or NavAgent) behaviour.Enabled = false;
        }
    }
}
