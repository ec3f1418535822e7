using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The four statistics shown for a weapon, read from its weapon template, and the labels that show them on the
/// shop and the congratulation popup.
/// </summary>
public readonly record struct WeaponStatistics(int MaxAmmo, int WeaponDamagePercent, float AmmoReloadRate, float DelayBetweenShots)
{
    public const string BulletFormat = "子弹: <color=green>{0}</color>";
    public const string DamageFormat = "伤害: <color=green>{0}</color>";
    public const string ReloadFormat = "重载: <color=green>{0}</color>";
    public const string FireRateFormat = "火力范围: <color=green>{0}</color>";

    /// <summary>
    /// The statistics of the weapon's template. The template is built under an inactive holder, so none of its
    /// components wake, and thrown away at once. A weapon without a template reads as zeros.
    /// </summary>
    public static WeaponStatistics Of(WeaponSO weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        if (!weapon.weaponControllerPrefabs.TryGet(out var template) || template is null) return default;
        var holder = new GameObject("WeaponStatistics");
        holder.SetActive(false);
        try
        {
            var root = EngineObject.Instantiate(template, holder.Transform);
            var controller = root.GetComponentInChildren<WeaponController>(includeInactive: true);
            return controller is null
                ? default
                : new WeaponStatistics(controller.MaxAmmo, controller.WeaponDamagePercent, controller.AmmoReloadRate, controller.DelayBetweenShots);
        }
        finally
        {
            EngineObject.Destroy(holder);
        }
    }

    public string BulletText => Format(BulletFormat, MaxAmmo.ToString(CultureInfo.InvariantCulture));
    public string DamageText => Format(DamageFormat, WeaponDamagePercent.ToString(CultureInfo.InvariantCulture));
    public string ReloadText => Format(ReloadFormat, AmmoReloadRate.ToString(CultureInfo.InvariantCulture));
    public string FireRateText => Format(FireRateFormat, DelayBetweenShots.ToString(CultureInfo.InvariantCulture));

    /// <summary>Fills the four labels (any may be missing).</summary>
    public void Show(Text? bulletText, Text? damageText, Text? reloadText, Text? fireRateText)
    {
        if (bulletText.IsAlive()) bulletText.Value = BulletText;
        if (damageText.IsAlive()) damageText.Value = DamageText;
        if (reloadText.IsAlive()) reloadText.Value = ReloadText;
        if (fireRateText.IsAlive()) fireRateText.Value = FireRateText;
    }

    private static string Format(string format, string value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
