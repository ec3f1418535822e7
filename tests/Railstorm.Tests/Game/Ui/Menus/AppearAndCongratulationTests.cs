/*
 * Checks two menu effects: elements that slide and fade in one by one, and a popup that prints a
 * weapon's figures. The first is sampled frame by frame, since its timing is the point; the second
 * needs one step and then compares label texts. The popup finds its weapon through the configs and
 * its figures through a registered template, so both must be registered before ShowWeapon is
 * called.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class AppearAndCongratulationTests
{
    [Fact]
    public void Elements_slide_up_and_fade_in_one_after_another_each_time_the_screen_is_enabled()
    {
        using var host = new HeadlessHost();
        var screen = new GameObject("screen");
        // Kept off until the effect has its elements, because enabling the screen is what starts
        // it.
        screen.SetActive(false);
        var groups = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = UiFactory.Element("e" + i, screen.Transform, new Vector2(10, 10));
            // The resting heights are 0, 50 and 100, and the checks below measure from them.
            rt.AnchoredPosition = new Vector2(0, i * 50);
            return rt.GameObject.AddComponent<CanvasGroup>();
        }).ToList();
        var effect = screen.AddComponent<AppearEffectGUI>();
        effect.components = groups;
        effect.timeShow = 0.15f;

        // The second round would fail if the effect took its resting places from wherever the last
        // round left the elements.
        for (int round = 0; round < 2; round++)
        {
            screen.SetActive(true);
            var starts = new float?[3];
            var arrivals = new float?[3];
            float t = 0f;
            while (t < 1f)
            {
                host.Step(1, 0.01f);
                t += 0.01f;
                for (int i = 0; i < 3; i++)
                {
                    float y = groups[i].GetComponent<RectTransform>()!.AnchoredPosition.Y;
                    // An element waits 100 below its rest and counts as started once it rises from
                    // there. The last one waits at 0 until about 0.3 s, then needs about 0.3 s to
                    // reach 100. One still at rest while waiting would be recorded as started too
                    // early.
                    if (starts[i] is null && y > i * 50 - 100 + 1e-3f) starts[i] = t;
                    if (arrivals[i] is null && MathF.Abs(y - i * 50) < 1e-3f) arrivals[i] = t;
                }
            }
            for (int i = 0; i < 3; i++)
            {
                Assert.InRange(starts[i]!.Value, i * 0.15f - 0.005f, i * 0.15f + 0.025f);
                Assert.InRange(arrivals[i]!.Value - starts[i]!.Value, 0.27f, 0.32f);
                Assert.Equal(1f, groups[i].Alpha);
            }
            screen.SetActive(false);
        }
    }

    [Fact]
    public void The_popup_shows_the_weapon_figures_from_its_template_without_waking_it()
    {
        // The configs instance is cached in a static, so an earlier one must be dropped before
        // this test registers its own.
        GameConfigsSO.ResetInstance();
        using var host = new HeadlessHost();
        var configs = new GameConfigsSO();
        // The weapon sits at list index 0 but has id 4, so ShowWeapon(4) has to search by id.
        configs.weaponDataSO.weaponSOs = [new WeaponSO { weaponId = 4, icon = new SpriteRef("Gun"), weaponControllerPrefabs = new TemplateRef("Gun") }];
        host.Runtime.Resources.Register("GameConfigsSO", () => configs);
        var sprite = Sprite.FromRgba("Gun", 1, 1, [255, 255, 255, 255]);
        host.Runtime.Resources.Register("Gun", () => sprite);
        host.Runtime.Templates.Register(Template<WeaponController>.Of("Gun", () =>
        {
            var weapon = new GameObject("Gun").AddComponent<WeaponController>();
            (weapon.MaxAmmo, weapon.WeaponDamagePercent, weapon.AmmoReloadRate, weapon.DelayBetweenShots) = (30, 45, 1.5f, 0.12f);
            return weapon;
        }));
        var popup = new GameObject("congrats").AddComponent<CongratulationPopup>();
        popup.iconGun = new GameObject("icon").AddComponent<Image>();
        Text Label(string name) => new GameObject(name).AddComponent<Text>();
        (popup.bulletText, popup.damageText, popup.reloadText, popup.fireRateText) = (Label("b"), Label("d"), Label("r"), Label("f"));

        popup.ShowWeapon(4);
        host.Step();
        Assert.Same(sprite, popup.iconGun.Sprite);
        Assert.Equal("子弹: <color=green>30</color>", popup.bulletText.Value);
        Assert.Equal("伤害: <color=green>45</color>", popup.damageText.Value);
        Assert.Equal("重载: <color=green>1.5</color>", popup.reloadText.Value);
        Assert.Equal("火力范围: <color=green>0.12</color>", popup.fireRateText.Value);
        // Passing true includes inactive objects, so not even a switched-off weapon may be left in
        // the scene after its figures are read.
        Assert.Empty(SceneManager.FindObjectsOfType<WeaponController>(true));
        GameConfigsSO.ResetInstance();
    }
}
