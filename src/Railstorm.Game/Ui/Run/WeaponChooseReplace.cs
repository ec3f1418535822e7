using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>One slot button of the slot chooser: the weapon now carried in that slot.</summary>
public class WeaponChooseReplace : Behaviour
{
    public const string EmptyName = "Not Equip";

    public Button? btnWeapon;
    public Text? name;
    public int id = -1;
    public Image? icon;

    protected override void Awake() => _ = Button;

    /// <summary>The slot's button, found on the same object when not set.</summary>
    public Button? Button => btnWeapon.IsAlive() ? btnWeapon : btnWeapon = GetComponent<Button>();

    public void initWeapon(int id)
    {
        this.id = id;
        var weapon = GameConfigsSO.Instance.weaponDataSO.GetWeaponSO(id);
        // An empty slot can still be chosen: it shows as empty and takes the new weapon.
        if (name.IsAlive()) name.Value = weapon?.weaponName ?? EmptyName;
        if (icon.IsAlive())
        {
            icon.Sprite = weapon?.icon.Sprite;
            icon.GameObject.SetActive(weapon is not null);
        }
    }
}
