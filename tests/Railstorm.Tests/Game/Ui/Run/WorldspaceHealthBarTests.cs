/*
 * Covers the health bars that float over enemies: when they show, where they are drawn, how they
 * fade and how they keep apart in a crowd. Each test sets up a main camera and enemies on a
 * headless host, attaches bars with AddTo and steps frames so the bars can react to health and
 * camera.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Run;

public sealed class WorldspaceHealthBarTests
{
    [Fact]
    public void The_bar_appears_once_hurt_faces_the_camera_and_is_drawn_where_its_owner_is()
    {
        using var host = new HeadlessHost();
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = new Vector3(3f, 0f, 10f);
        var health = enemy.AddComponent<Health>();
        health.MaxHealth = 50f;
        health.Init();
        var bar = WorldspaceHealthBar.AddTo(enemy, health, 2f);
        host.Step();
        // At full health the bar stays hidden; 20 damage out of 50 then leaves 30 / 50 = 0.6 of
        // the fill.
        Assert.False(bar.HealthBarPivot!.GameObject.ActiveSelf);

        health.TakeDamage(20f, null);
        host.Step();
        Assert.True(bar.HealthBarPivot.GameObject.ActiveSelf);
        Assert.Equal(0.6f, bar.HealthBarImage!.FillAmount, 1e-4f);
        var towardsCamera = Vector3.Normalize(eye.Transform.Position - bar.HealthBarPivot.Position);
        // A dot product above 0.999 allows under three degrees between the bar's forward direction
        // and the line to the camera.
        Assert.True(Vector3.Dot(bar.HealthBarPivot.Forward, towardsCamera) > 0.999f);

        // Drawn where its owner is on screen.
        var list = host.Runtime.GetSystem<UiSystem>().BuildDrawList();
        Assert.NotEmpty(list.Commands);
        var xs = list.Vertices.Select(v => v.Position.X).ToArray();
        // The owner stands off to the side at x = 3, so a bar drawn at the middle of the screen by
        // mistake would not pass as easily as with a centred owner. The mean of the vertices is
        // compared, with 60 pixels to spare.
        float screenX = host.Runtime.GetSystem<UiSystem>().ResolveProjector()!.WorldToScreenPoint(enemy.Transform.Position).X;
        Assert.InRange(xs.Average(), screenX - 60f, screenX + 60f);
    }

    [Fact]
    public void In_a_crowd_only_the_bars_of_enemies_hit_lately_or_under_the_crosshair_show_and_a_hit_one_fades_after_a_few_seconds()
    {
        using var host = new HeadlessHost();
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var bars = new List<(Health Health, WorldspaceHealthBar Bar)>();
        // A row across the view: hurt earlier, none hit now.
        for (int i = 0; i < 7; i++)
        {
            var enemy = new GameObject("Enemy " + i);
            // Positions run from -7.5 to 7.5, which puts enemy 3 at x = 0, straight ahead of the
            // camera and under the crosshair.
            enemy.Transform.Position = new Vector3((i - 3) * 2.5f, 0f, 15f);
            var health = enemy.AddComponent<Health>();
            health.MaxHealth = 50f;
            health.Init();
            bars.Add((health, WorldspaceHealthBar.AddTo(enemy, health, 0f)));
        }
        host.Step();
        // Health is set directly and not through TakeDamage, so the enemies are hurt without
        // counting as just hit. That leaves only the bar under the crosshair.
        foreach (var (health, _) in bars) health.CurrentHealth = 30f;
        host.Step();
        Assert.Equal([3], bars.Select((b, i) => (b, i)).Where(x => x.b.Bar.IsShown).Select(x => x.i));

        bars[0].Health.TakeDamage(5f, null);
        host.StepSeconds(1f);
        Assert.True(bars[0].Bar.IsShown);
        Assert.Equal(1f, bars[0].Bar.HealthBarGroup!.Alpha);
        // Together with the second above, this is half a second before ShowSeconds runs out, when
        // the bar is partly faded. One second later the time has passed and the bar is gone, while
        // the one under the crosshair stays.
        host.StepSeconds(bars[0].Bar.ShowSeconds - 1.5f);
        Assert.InRange(bars[0].Bar.HealthBarGroup!.Alpha, 0.2f, 0.8f);
        host.StepSeconds(1f);
        Assert.False(bars[0].Bar.IsShown);
        Assert.True(bars[3].Bar.IsShown);
    }

    [Fact]
    public void Bars_of_a_crowd_hit_beside_the_train_keep_apart_instead_of_joining_into_a_band()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        // Shoulder to shoulder five metres off, their bars at the eye's height, all just hit.
        var bars = new List<WorldspaceHealthBar>();
        for (int i = 0; i < 5; i++)
        {
            var enemy = new GameObject("Enemy " + i);
            // Neighbours stand 1.3 m apart with bars 2.2 m wide, so at full size they would
            // overlap by 0.9 m. Scaled alike, they must shrink below about 0.55 to leave the 0.1 m
            // asked for.
            enemy.Transform.Position = new Vector3((i - 2) * 1.3f, 0f, 5f);
            var health = enemy.AddComponent<Health>();
            health.MaxHealth = 50f;
            health.Init();
            bars.Add(WorldspaceHealthBar.AddTo(enemy, health, 0f, width: 2.2f));
            health.TakeDamage(10f, null);
        }
        host.Step();

        for (int i = 0; i + 1 < bars.Count; i++)
        {
            float Half(WorldspaceHealthBar b) => b.Width * b.HealthBarPivot!.LocalScale.X * 0.5f;
            // Distance between the two centres less half of each drawn width, which is negative
            // when the bars overlap.
            float gap = bars[i + 1].HealthBarPivot!.Position.X - bars[i].HealthBarPivot!.Position.X - Half(bars[i]) - Half(bars[i + 1]);
            Assert.True(gap > 0.1f, $"bars {i} and {i + 1} touch (gap {gap:0.00} m)");
        }
        // Far off, a bar keeps its full size.
        bars[0].Transform.Parent!.Position = new Vector3(0f, 0f, 60f);
        host.Step();
        Assert.Equal(1f, bars[0].HealthBarPivot!.LocalScale.X, 3);
    }
}
