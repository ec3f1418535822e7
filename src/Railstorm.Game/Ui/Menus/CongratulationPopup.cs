using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Presents a weapon just obtained: its icon and its magazine, damage, reload and fire-rate figures.</summary>
public class CongratulationPopup : BasePopup
{
    public Image? iconGun;

    /// <summary>The weapon's name, so the player knows what the draw gave.</summary>
    public Text? nameText;
    public Text? bulletText;
    public Text? damageText;
    public Text? reloadText;
    public Text? fireRateText;

    public void ShowWeapon(int id)
    {
        var weapon = GameConfigsSO.Instance.weaponDataSO.GetWeaponSO(id);
        if (weapon is null)
        {
            Log.Warning($"There is no weapon {id} to present.");
            return;
        }
        if (iconGun.IsAlive()) iconGun.Sprite = weapon.icon.Sprite;
        if (nameText.IsAlive()) nameText.Value = weapon.weaponName;
        if (!weapon.weaponControllerPrefabs.TryGet(out var template) || template is null) return;

        // The template is read like a stored prefab: built inactive, so nothing of it wakes, and removed again.
        using (Runtime.Current.BeginBuild())
        {
            var built = EngineObject.Instantiate(template);
            built.SetActive(false);
            var controller = built.GetComponent<WeaponController>();
            if (controller is not null)
            {
                Set(bulletText, "子弹: <color=green>{0}</color>", controller.MaxAmmo);
                Set(damageText, "伤害: <color=green>{0}</color>", controller.WeaponDamagePercent);
                Set(reloadText, "重载: <color=green>{0}</color>", controller.AmmoReloadRate);
                Set(fireRateText, "火力范围: <color=green>{0}</color>", controller.DelayBetweenShots);
            }
            Destroy(built);
        }
    }

    private static void Set(Text? label, string format, object value)
    {
        if (label.IsAlive()) label.Value = string.Format(CultureInfo.InvariantCulture, format, value);
    }
}
