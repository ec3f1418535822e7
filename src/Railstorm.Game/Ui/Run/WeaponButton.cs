using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>One weapon slot button of the run HUD: the slot's weapon, or the empty look.</summary>
public class WeaponButton : Behaviour
{
    public const string EmptyName = "Not Equip";

    public Button? btnWeapon;
    public Text? name;
    public int id = -1;
    public Image? icon;
    public GameObject? emptyWeapon;
    public bool selected;
    public Sprite? defaultBg;
    public Sprite? emptyBg;
    public Sprite? selectBg;
    public Image? bg;

    public void initWeapon(int id, bool selected)
    {
        this.id = id;
        Refresh(selected, id == -1);
    }

    public void Refresh(bool selected, bool isEmpty)
    {
        // An id the catalogue does not know (a shrunk catalogue) shows as empty rather than as a blank weapon.
        var weapon = isEmpty ? null : GameConfigsSO.Instance.weaponDataSO.GetWeaponSO(id);
        if (weapon is null)
        {
            if (bg.IsAlive()) bg.Sprite = emptyBg;
            emptyWeapon?.SetActive(true);
            icon?.GameObject.SetActive(false);
            if (name.IsAlive()) name.Value = EmptyName;
            return;
        }
        this.selected = selected;
        icon?.GameObject.SetActive(true);
        if (icon.IsAlive()) icon.Sprite = weapon.icon.Sprite;
        if (name.IsAlive()) name.Value = weapon.weaponName;
        emptyWeapon?.SetActive(false);
        if (bg.IsAlive()) bg.Sprite = selected ? selectBg : defaultBg;
    }
}
