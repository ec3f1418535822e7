/*
 * Places coins and shots near the camera of a started run and checks that they do not fill the
 * view. The coin test follows a whole flight frame by frame and projects each model through
 * InView. The two projectile tests move a shot between near and far, stepping the host after each
 * move because the scale is updated during a step, and then read the scale of a child model.
 */
using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Feel;

/// <summary>What flies at the camera keeps out of the middle of the view: coins coming in, enemy shots landing.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ViewClearanceTests
{
    // Above the bottom tenth of the view, where a coin a few metres off covers a fifth of the screen.
    private static bool InView(Camera camera, Vector3 point)
    {
        // The depth test matters because a point behind the eye can still project to coordinates
        // between 0 and 1.
        var v = camera.WorldToViewportPoint(point);
        return v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0.1f and < 1f;
    }

    [Fact]
    public void Coins_flying_in_behind_the_moving_train_pass_under_the_view()
    {
        using var stage = new FightStage(level: 2).Play();
        // Lets the run get under way, so the coin is dropped at the player's position while the
        // train moves on.
        stage.Host.StepSeconds(3f);
        var player = stage.Player;
        var camera = Camera.Main!;
        var coin = EngineObject.Instantiate(stage.Host.Runtime.Templates.Get(TemplateNames.PickupCoinPile), player.Transform.Position, Quaternion.Identity)
            .GetComponent<GoldPickup>()!;
        var gold = PlayerPrefsManager.Money;
        // Only the models active at the start are followed, and the list is fixed before any of
        // them can disappear.
        var models = coin.coins.Where(c => c.ActiveSelf).ToArray();
        int inView = 0, flying = 0;
        for (int frame = 0; frame < 60 * 6 && coin.IsAlive(); frame++)
        {
            stage.Host.Step();
            // The step may have destroyed the coin, so it is checked again before its component is
            // read. Frames before take-off are not counted.
            if (!coin.IsAlive() || !coin.GetComponent<PassBelowView>()!.IsFlying) continue;
            flying++;
            // A quarter of a second to sink out of sight once it sets off.
            if (flying > 15 && models.Any(m => m.IsAlive() && InView(camera, m.Transform.Position))) inView++;
        }
        Assert.True(flying > 0, "the coin never flew");
        Assert.True(PlayerPrefsManager.Money > gold, "the coin never paid");
        Assert.Equal(0, inView);
    }

    [Fact]
    public void An_enemy_shot_shrinks_as_it_reaches_the_camera()
    {
        using var stage = new FightStage(level: 2).Play();
        var camera = Camera.Main!;
        var shot = EngineObject.Instantiate(stage.Host.Runtime.Templates.Get(TemplateNames.ProjectileEnemyBullet),
            camera.Transform.Position + camera.Transform.Forward * 10f, Quaternion.Identity);
        var model = shot.Transform.Find("Model")!;
        stage.Host.Step();
        float far = model.LocalScale.X;
        // Moved to 0.7 in front of the eye, where at most a fifth of the full scale may remain.
        shot.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 0.7f;
        stage.Host.Step();

        Assert.Equal(1f, far, 3);
        Assert.True(model.LocalScale.X <= 0.2f, $"scale {model.LocalScale.X} next to the eye");
    }

    [Fact]
    public void A_bullets_streak_is_not_drawn_end_on_next_to_the_eye_and_has_its_full_width_far_off()
    {
        using var stage = new FightStage(level: 2).Play();
        var camera = Camera.Main!;
        // Given the camera's own rotation, the bullet points straight along the view, which is the
        // case where its streak would be seen end on.
        var bullet = EngineObject.Instantiate(stage.Host.Runtime.Templates.Get(TemplateNames.ProjectileBullet),
            camera.Transform.Position + camera.Transform.Forward * 0.8f, camera.Transform.Rotation);
        var streak = bullet.GetComponentsInChildren<Transform>().First(t => t.GameObject.Name == "Tracer");
        stage.Host.Step();
        float near = streak.LocalScale.X;
        bullet.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 30f;
        stage.Host.Step();

        Assert.True(near < 0.001f, $"width {near} next to the eye");
        Assert.True(streak.LocalScale.X > 0.08f, $"width {streak.LocalScale.X} far off");
    }
}
