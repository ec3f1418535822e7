using System.Globalization;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>One weapon of the catalogue: identity, kind, price, pictures, mounted template and its reward window.</summary>
public sealed class WeaponSO : DataAsset
{
    public const string WEAPON_UNLOCK_KEY = PlayerPrefsManager.WEAPON_UNLOCK_PREF_PREFIX;

    public int weaponId;
    public string weaponName = "";
    public WeaponType weaponType;
    public string weaponDescription = "";
    public int weaponCost;
    public bool defaultUnlock;
    public TemplateRef weaponControllerPrefabs;
    public TemplateRef demoPrefab;
    public SpriteRef icon;
    public int chapterAppear;
    public int levelAppear;
    public int levelDone;
    public int progressStep;

    private string UnlockKey => WEAPON_UNLOCK_KEY + weaponId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Owned: from the start, or once bought. Writing false never relocks a weapon owned from the start.</summary>
    public bool IsWeaponUnlock
    {
        get => defaultUnlock || PlayerPrefs.GetInt(UnlockKey, 0) == 1;
        set => PlayerPrefs.SetInt(UnlockKey, value ? 1 : 0);
    }

    public bool CanBuyWeapon(float feePercent) => Price.CanAfford(weaponCost, feePercent);
}
