using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The second tab's marker on a weapon slot: the weapon's name across the top of the slot, so that tab reads as the
/// roster of every weapon by name while the first tab shows the loadout tags.
/// </summary>
public sealed class WeaponNameCaption : Behaviour
{
    public SelectionSkin? slot;
    public GameObject? tabMarker;
    public GameObject? caption;
    public Text? label;

    private int _shownId = int.MinValue;

    protected override void Update()
    {
        int id = slot.IsAlive() ? slot.ID : -1;
        bool show = id >= 0 && tabMarker.IsAlive() && tabMarker.ActiveSelf;
        if (caption.IsAlive() && caption.ActiveSelf != show) caption.SetActive(show);
        if (!show || id == _shownId || !label.IsAlive()) return;
        _shownId = id;
        label.Value = GameConfigsSO.Instance.weaponDataSO.GetWeaponSO(id)?.weaponName ?? "";
    }
}
