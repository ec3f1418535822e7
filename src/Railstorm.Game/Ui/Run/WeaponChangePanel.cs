using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// Asks which carried weapon a new one replaces. It pops in with <see cref="Show"/> and shrinks back to nothing on a
/// choice; it is never deactivated, so the caller activates it before showing.
/// </summary>
public class WeaponChangePanel : Behaviour
{
    public WeaponChooseReplace? weaponSlot0;
    public WeaponChooseReplace? weaponSlot1;
    public Action<int>? callback;

    private bool _listening;

    /// <summary>Shown and waiting for a choice.</summary>
    public bool IsChoosing { get; private set; }

    protected override void Start() => Listen();

    public void SetCallback(Action<int>? callback) => this.callback = callback;

    public void Show()
    {
        Listen();
        IsChoosing = true;
        Transform.TweenScale(Vector3.One, 0.5f);
        weaponSlot0?.initWeapon(PlayerPrefsManager.CurrentPlayerWeaponCache0);
        weaponSlot1?.initWeapon(PlayerPrefsManager.CurrentPlayerWeaponCache1);
    }

    /// <summary>Takes slot 0 or 1, as tapping its button does.</summary>
    public void Choose(int slot)
    {
        // A second tap while the panel shrinks would buy the same weapon twice.
        if (!IsChoosing) return;
        IsChoosing = false;
        Transform.TweenScale(Vector3.Zero, 0.5f);
        callback?.Invoke(slot);
    }

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        weaponSlot0?.Button?.OnClick.AddListener(() => Choose(0));
        weaponSlot1?.Button?.OnClick.AddListener(() => Choose(1));
    }
}
