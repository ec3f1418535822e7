using System.Collections;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>One slot of the weapon grid: the weapon's icon, its lock, its equipped marker and the draw's flash.</summary>
public class SelectionSkin : Behaviour
{
    public const string FirstSlotText = "武器 1";
    public const string SecondSlotText = "武器 2";

    /// <summary>Added to a weapon's icon name, names its silhouette: the weapon alone, for a locked slot to darken.</summary>
    public const string SilhouetteSuffix = ".Silhouette";

    private static readonly Color s_lockedTint = new(0f, 0f, 0f, 0.7f);

    public Image? icon;
    public GameObject? locked;
    public GameObject? highlight;
    public GameObject? selected;
    public GameObject? comingSoon;
    public Text? selectedText;

    /// <summary>The weapon shown, or −1 for an empty slot.</summary>
    public int ID { get; private set; } = -1;

    /// <summary>The tab that filled the slot; kept only.</summary>
    public bool IsFruitTab { get; private set; }

    private static WeaponDataSO Catalogue => GameConfigsSO.Instance.weaponDataSO;

    public void OnInit(int id, bool isFruitTab)
    {
        ID = id;
        IsFruitTab = isFruitTab;
        if (id >= Catalogue.weaponSOs.Length) ID = -1;
        OnRefresh();
    }

    public void OnRefresh()
    {
        highlight?.SetActive(false);
        if (ID < 0)
        {
            comingSoon?.SetActive(true);
            selected?.SetActive(false);
            locked?.SetActive(false);
            if (icon.IsAlive()) icon.GameObject.SetActive(false);
            return;
        }
        comingSoon?.SetActive(false);
        var weapon = Catalogue.GetWeaponSO(ID);
        bool isLocked = weapon is null || !weapon.IsWeaponUnlock;
        locked?.SetActive(isLocked);

        int first = PlayerPrefsManager.CurrentPlayerWeapon0;
        int second = PlayerPrefsManager.CurrentPlayerWeapon1;
        bool isSelected = ID == first || ID == second;
        selected?.SetActive(isSelected);
        if (icon.IsAlive())
        {
            icon.GameObject.SetActive(true);
            icon.Sprite = isLocked ? SilhouetteOf(weapon) : weapon?.icon.Sprite;
            icon.Color = isLocked ? s_lockedTint : Color.White;
        }
        if (isSelected && selectedText.IsAlive()) selectedText.Value = ID == first ? FirstSlotText : SecondSlotText;
    }

    // The icon sits on a square badge that a dark tint turns into a black square; the silhouette is the weapon's shape.
    private static Sprite? SilhouetteOf(WeaponSO? weapon)
    {
        if (weapon is null) return null;
        var name = weapon.icon.Name + SilhouetteSuffix;
        return weapon.icon.IsSet && Runtime.Current.Resources.Contains(name) ? Resources.Load<Sprite>(name) : weapon.icon.Sprite;
    }

    /// <summary>
    /// Equips the weapon as "武器 1"; the previous "武器 1" becomes "武器 2" and the previous "武器 2" is dropped.
    /// The run loadout follows, so the next run starts with the same pair.
    /// </summary>
    public void OnClick_Select()
    {
        if (ID == PlayerPrefsManager.CurrentPlayerWeapon0) return;
        if (IsShown(locked) || IsShown(comingSoon) || ID < 0) return;

        int previousFirst = PlayerPrefsManager.CurrentPlayerWeapon0;
        PlayerPrefsManager.CurrentPlayerWeapon1 = previousFirst;
        PlayerPrefsManager.CurrentPlayerWeapon0 = ID;
        PlayerPrefsManager.CurrentPlayerWeaponCache0 = ID;
        PlayerPrefsManager.CurrentPlayerWeaponCache1 = previousFirst;

        ShopScreen.ShowWeaponCallback?.Invoke(ID);
        ShopScreen.RefreshCallback?.Invoke();
        GetComponentInParent<ShopScreen>()?.ShowEquipped(ID);
        // The tile answers the tap: it pops back from a little larger with its new "武器 1" tag.
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(1.12f);
        Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }

    public void OnUnlock()
    {
        Catalogue.UnlockWeapon(ID);
        ShopScreen.RefreshCallback?.Invoke();
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(1.2f);
        Transform.TweenScale(Vector3.One, 0.25f);
    }

    /// <summary>The draw's flash: the marker lights and the slot pops back from 1.15 to its size.</summary>
    public void OnHighLight()
    {
        if (IsActiveAndEnabled) StartCoroutine(HighLight());
    }

    private IEnumerator HighLight()
    {
        highlight?.SetActive(true);
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(1.15f);
        Transform.TweenScale(Vector3.One, 0.15f);
        yield return new WaitForSeconds(0.15f);
        highlight?.SetActive(false);
    }

    private static bool IsShown(GameObject? go) => go.IsAlive() && go.ActiveSelf;
}
