using System.Collections;
using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The weapon reward progress shown after a win: the weapon's silhouette fills from the old to the new progress
/// with a percentage; at 100 % a rewarded advertisement unlocks the weapon.
/// </summary>
public class SkinRewardScreen : Behaviour
{
    public const string ReceivedText = "You Received the Weapon!";

    public Image? process;
    public Image? processBg;
    public Text? processText;
    public Text? nextText;
    public Button? next;
    public Button? claimButton;

    private int _id = -1;
    private int _from;
    private int _to;
    private int _max = 100;
    private Routine? _fill;

    public int WeaponIndex => _id;
    public int From => _from;
    public int To => _to;

    protected override void Start()
    {
        claimButton?.OnClick.AddListener(ClaimReward);
        next?.OnClick.AddListener(OnClickNext);
    }

    public void Load(int weaponIndex, int fromPercent, int toPercent, int maxPercent)
    {
        _id = weaponIndex;
        _max = maxPercent;
        _from = Math.Clamp(fromPercent, 0, 100);
        _to = Math.Clamp(toPercent, 0, 100);
        claimButton?.GameObject.SetActive(toPercent > 0 && _to == 100);

        Transform.KillTweens();
        Transform.TweenScale(Vector3.One, 0.5f).From(Vector3.Zero);

        // A second load replaces the first one's animation instead of racing it.
        Tweens.Kill(this);
        process?.KillTweens();
        if (_fill is not null) StopCoroutine(_fill);
        _fill = null;
        if (GameObject.ActiveInHierarchy) _fill = StartCoroutine(Fill());
        else ShowFilled();
    }

    /// <summary>Plays the last loaded fill again from its start, for a screen that was kept hidden while it was loaded.</summary>
    public void Replay()
    {
        if (_id < 0) return;
        Load(_id, _from, _to, _max);
    }

    private IEnumerator Fill()
    {
        SetIcon();
        float p = Ratio(_from);
        if (process.IsAlive()) process.FillAmount = p;
        SetPercent(p);
        yield return new WaitForSeconds(0.2f);
        float q = Ratio(_to);
        if (process.IsAlive()) process.TweenFillAmount(q, 1.5f).SetEase(Ease.Linear);
        Tweens.Value(p, q, 1f, SetPercent).SetEase(Ease.Linear).SetTarget(this);
    }

    // Shown while its screen is hidden: no animation can play, so it shows where the fill ends.
    private void ShowFilled()
    {
        SetIcon();
        if (process.IsAlive()) process.FillAmount = Ratio(_to);
        SetPercent(Ratio(_to));
    }

    private void SetIcon()
    {
        var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
        if (_id < 0 || _id >= weapons.Length) return;
        var icon = weapons[_id].icon.Sprite;
        if (processBg.IsAlive()) processBg.Sprite = icon;
        if (process.IsAlive()) process.Sprite = icon;
    }

    private float Ratio(int value) => _max == 0 ? 0f : (float)value / _max;

    private void SetPercent(float value)
    {
        if (processText.IsAlive()) processText.Value = PercentText(value);
    }

    /// <summary>The nearest whole percent, halves to even, and "%": 0.125 shows 12%, 0.375 shows 38%.</summary>
    public static string PercentText(float value) =>
        ((int)MathF.Round(value * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    public void ClaimReward()
    {
        Analytics.LogEvent("AdsClaimWeapon_" + PlayerPrefsManager.Level.ToString(CultureInfo.InvariantCulture));
        var ads = AdsController.Instance;
        if (ads is null) return;
        int weapon = _id;
        ads.ShowReward(() =>
        {
            if (processText.IsAlive()) processText.Value = ReceivedText;
            claimButton?.GameObject.SetActive(false);
            var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
            if (weapon >= 0 && weapon < weapons.Length) weapons[weapon].IsWeaponUnlock = true;
        });
    }

    public void OnClickNext() => Hide();

    public void Hide()
    {
        Transform.KillTweens();
        Transform.TweenScale(Vector3.Zero, 0.2f).From(Vector3.One).OnComplete(() => GameObject.SetActive(false));
    }
}
