using System.Numerics;
using Railstorm.App.Rendering;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Feel;

/// <summary>
/// The heavy weapons' shots, flashes and smoke, and the held weapon itself, keep out of the middle of the view: what
/// the player aims at is hidden for a moment at most.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HeavyWeaponViewTests
{
    // The crosshair's neighbourhood, as a fraction of the view.
    private const float Low = 0.4f, High = 0.6f;

    // A moment: a tenth of a second.
    private const int MomentFrames = 6;

    // The middle box in cells; each holds how much light from behind still passes.
    private const int Cells = 16;
    private readonly float[] _clear = new float[Cells * Cells];

    /// <summary>The viewport rect of the bounds, or null when they reach round the eye (then they cover everything).</summary>
    private static (float X0, float Y0, float X1, float Y1)? Rect(Camera camera, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var v = camera.WorldToViewportPoint(corner);
            if (v.Z <= camera.NearClipPlane) return null;
            x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
            y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
        }
        return (x0, y0, x1, y1);
    }

    // Lays a rect of the given opacity over the cells whose centre it holds.
    private void Lay(Camera camera, Vector3 min, Vector3 max, float alpha)
    {
        var rect = Rect(camera, min, max);
        for (int i = 0; i < _clear.Length; i++)
        {
            float x = Low + (i % Cells + 0.5f) / Cells * (High - Low), y = Low + (i / Cells + 0.5f) / Cells * (High - Low);
            if (rect is not { } r || (x >= r.X0 && x <= r.X1 && y >= r.Y0 && y <= r.Y1)) _clear[i] *= 1f - alpha;
        }
    }

    /// <summary>The share of the middle box that the shots' models and the particles, blended as drawn, hide.</summary>
    private float CoverOfEffects(Camera camera)
    {
        Array.Fill(_clear, 1f);
        foreach (var shot in SceneManager.FindObjectsOfType<ProjectileBase>())
        {
            foreach (var renderer in shot.GetComponentsInChildren<MeshRenderer>())
            {
                if (!renderer.IsActiveAndEnabled) continue;
                renderer.GetWorldBounds(out var min, out var max);
                Lay(camera, min, max, 1f);
            }
        }
        var eye = camera.Transform.Position;
        foreach (var ps in SceneManager.FindObjectsOfType<ParticleSystem>())
        {
            if ((camera.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            foreach (ref readonly var p in ps.Particles)
            {
                var at = ps.WorldPositionOf(p);
                float alpha = ps.ColorOf(p).A * (ps.FadeNearCamera ? EffectsDrawer.NearFade(Vector3.Distance(eye, at)) : 1f);
                // The disc is clear at its rim: its inner half is what hides.
                var half = new Vector3(ps.SizeOf(p) * 0.35f);
                if (alpha > 0.02f) Lay(camera, at - half, at + half, alpha);
            }
        }
        return _clear.Count(c => c < 0.5f) / (float)_clear.Length;
    }

    /// <summary>How much of the middle box the bounds cover, 0 to 1 (bounds round the eye cover it all).</summary>
    private static float Cover(Camera camera, Vector3 min, Vector3 max)
    {
        if (Rect(camera, min, max) is not { } r) return 1f;
        float w = MathF.Max(0f, MathF.Min(r.X1, High) - MathF.Max(r.X0, Low));
        float h = MathF.Max(0f, MathF.Min(r.Y1, High) - MathF.Max(r.Y0, Low));
        return w * h / ((High - Low) * (High - Low));
    }

    [Theory]
    [InlineData(TemplateNames.WeaponThumper)]
    [InlineData(TemplateNames.WeaponHydra)]
    [InlineData(TemplateNames.WeaponAvalanche)]
    [InlineData(TemplateNames.WeaponLancer)]
    [InlineData(TemplateNames.WeaponHelios)]
    [InlineData(TemplateNames.WeaponBoomstick)]
    [InlineData(TemplateNames.WeaponDragon)]
    public void A_heavy_weapons_shots_flashes_and_model_leave_the_middle_of_the_view_clear_but_for_a_moment(string weapon)
    {
        using var stage = new FightStage(level: 2);
        var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
        PlayerPrefsManager.CurrentPlayerWeapon0 = Array.FindIndex(weapons, w => w.weaponControllerPrefabs.Name == weapon);
        PlayerPrefsManager.CurrentPlayerWeapon1 = -1;
        stage.Host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        stage.Host.Step(3);
        stage.Play();
        var held = stage.Player.PlayerWeaponsManager!.GetActiveWeapon()!;
        Assert.Equal(weapon, held.GameObject.Name);
        var camera = Camera.Main!;
        var weaponCamera = SceneManager.FindObjectsOfType<Camera>().First(c => c.GameObject.Name == "WeaponCamera");

        int shots = 0;
        held.OnShoot += () => shots++;
        var input = stage.Player.GetComponent<PlayerInputHandler>()!;
        input.HoldFire = true;
        int run = 0, longest = 0, covered = 0;
        float modelCover = 0f;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            stage.Host.Step();
            bool hidden = CoverOfEffects(camera) > 0.5f;
            if (hidden) covered++;
            run = hidden ? run + 1 : 0;
            longest = Math.Max(longest, run);
            foreach (var renderer in held.GetComponentsInChildren<MeshRenderer>())
            {
                renderer.GetWorldBounds(out var min, out var max);
                modelCover = MathF.Max(modelCover, Cover(weaponCamera, min, max));
            }
        }
        input.HoldFire = false;

        Assert.True(shots > 0, "the weapon never fired");
        Assert.True(longest <= MomentFrames, $"the middle of the view was hidden for {longest} frames in a row ({covered} in all)");
        Assert.True(modelCover < 0.05f, $"the held weapon covers {modelCover:P0} of the middle of the view");
    }
}
