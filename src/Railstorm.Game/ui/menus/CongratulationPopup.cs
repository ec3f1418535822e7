using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Presents a weapon just obtained: its icon and its four statistics.</summary>
public class CongratulationPopup : BasePopup
{
    public Image? iconGun;
    public Text? bulletText;
    public Text? damageText;
    public Text? reloadText;
    public Text? fireRateText;

    /// <summary>Optional: the weapon's name.</summary>
    public Text? nameText;

    public void ShowWeapon(int id)
    {
        var weapon = GameConfigsSO.Instance.weaponDataSO.GetWeaponSO(id);
        if (weapon is null) return;
        if (iconGun.IsAlive()) iconGun.Sprite = weapon.icon.Sprite;
        if (nameText.IsAlive()) nameText.Value = weapon.weaponName;
        WeaponStatistics.Of(weapon).Show(bulletText, damageText, reloadText, fireRateText);
    }
}
