/*
 * Compares what the HUD displays at the moment of the call with the live weapon, health and gold
 * state, and returns the mismatches as violations; an empty list means none was found. Check keeps
 * nothing between calls: it creates one list, passes it to the helpers for the weapon buttons and
 * the ammo counter, and appends the health and gold findings itself. A missing or hidden element
 * skips its own comparison and leaves the others running, except that a held weapon without an
 * active counter is itself a violation.
 */
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Checks that the run's interface tells the truth about the game: the highlighted weapon button is the held weapon,
/// the ammo counter shows its magazine, the health bar the player's health and the gold counter the stored gold.
/// Counters that animate towards their value are only compared once they have settled.
/// </summary>
public static class HudAgreement
{
    /// <summary>How far a bar may lag behind its value (bars ease towards it over a few frames).</summary>
    public const float BarTolerance = 0.02f;

    public static List<UiViolation> Check(PlayerWeaponsManager? weapons, GameplayPanel? panel, Health? health, PlayerHealthBar? healthBar, IReadOnlyList<AmmoCounter> counters, MoneyPanel? money)
    {
        var found = new List<UiViolation>();
        // Outside the Up state the buttons are not compared, so a weapon switch in progress
        // reports nothing here.
        if (weapons.IsAlive() && weapons.SwitchState == WeaponSwitchState.Up && panel.IsAlive())
        {
            CheckButton(panel.weapon0, 0, weapons.ActiveWeaponIndex, found);
            CheckButton(panel.weapon1, 1, weapons.ActiveWeaponIndex, found);
        }
        var held = weapons.IsAlive() ? weapons.GetActiveWeapon() : null;
        if (held.IsAlive())
        {
            AmmoCounter? shown = null;
            foreach (var counter in counters)
            {
                // Matches by the weapon a counter is bound to, not by slot; if several active
                // counters match, the last one is checked.
                if (counter.IsAlive() && counter.IsActiveAndEnabled && counter.Weapon == held) shown = counter;
            }
            if (shown is null) found.Add(new UiViolation("ammo counter", $"no counter shows the held weapon '{held.GameObject.Name}'"));
            else CheckAmmo(shown, held, found);
        }
        if (health.IsAlive() && healthBar.IsAlive() && healthBar.IsActiveAndEnabled && healthBar.HealthFillImage.IsAlive())
        {
            // Zero maximum health counts as an empty bar. Dividing 0 by 0 would give NaN, and the
            // comparison below is false for NaN, so a wrong bar would pass.
            float ratio = health.MaxHealth <= 0f ? 0f : health.CurrentHealth / health.MaxHealth;
            float fill = healthBar.HealthFillImage.FillAmount;
            if (MathF.Abs(fill - ratio) > BarTolerance)
                found.Add(new UiViolation(UiChecks.PathOf(healthBar.GameObject), string.Create(CultureInfo.InvariantCulture,
                    $"health bar shows {fill:P0} but the player has {ratio:P0} ({health.CurrentHealth:0}/{health.MaxHealth:0})")));
        }
        if (money.IsAlive() && !money._isUpdatingMoney && money.coinText.IsAlive() && money.coinText.GameObject.ActiveInHierarchy)
        {
            // The label comes from the panel's own formatter, so the texts must match exactly.
            string expected = MoneyPanel.MoneyLabel(PlayerPrefsManager.Money);
            if (money.coinText.Value != expected)
                found.Add(new UiViolation(UiChecks.PathOf(money.coinText.GameObject), $"gold counter shows \"{money.coinText.Value}\" but the store holds {PlayerPrefsManager.Money} (\"{expected}\")"));
        }
        return found;
    }

    private static void CheckButton(WeaponButton? button, int slot, int active, List<UiViolation> found)
    {
        if (!button.IsAlive() || !button.GameObject.ActiveInHierarchy || !button.bg.IsAlive() || button.id < 0) return;
        bool highlighted = button.bg.Sprite is not null && button.bg.Sprite == button.selectBg;
        // With slot 1 active, a highlight stuck on slot 0 gives two violations: button 1 is
        // wrongly lit and button 2 wrongly dark, as messages count from 1.
        if (highlighted == (slot == active)) return;
        found.Add(new UiViolation(UiChecks.PathOf(button.GameObject), highlighted
            ? $"weapon button {slot + 1} is highlighted but the player holds slot {active + 1}"
            : $"weapon button {slot + 1} is not highlighted but the player holds it"));
    }

    private static void CheckAmmo(AmmoCounter counter, WeaponController held, List<UiViolation> found)
    {
        var fill = counter.AmmoFillImage;
        // Looser than BarTolerance: at a ratio of 0.50, a fill of 0.58 passes and 0.62 is
        // reported.
        if (fill.IsAlive() && fill.GameObject.ActiveInHierarchy && MathF.Abs(fill.FillAmount - held.CurrentAmmoRatio) > 0.1f)
            found.Add(new UiViolation(UiChecks.PathOf(fill.GameObject), string.Create(CultureInfo.InvariantCulture,
                $"ammo bar shows {fill.FillAmount:P0} but the magazine holds {held.CurrentAmmoRatio:P0} ({held.GetCurrentAmmo()}/{held.TotalMaxAmmo})")));
        var bullets = counter.BulletCounter;
        if (held.HasPhysicalBullets && bullets.IsAlive() && bullets.GameObject.ActiveInHierarchy)
        {
            // The number is compared with the carried bullets, whereas the bar above follows the
            // magazine, so one counter can yield two violations.
            string expected = held.GetCarriedPhysicalBullets().ToString(CultureInfo.InvariantCulture);
            if (bullets.Value != expected)
                found.Add(new UiViolation(UiChecks.PathOf(bullets.GameObject), $"ammo counter shows \"{bullets.Value}\" but the weapon carries {expected}"));
        }
    }
}
