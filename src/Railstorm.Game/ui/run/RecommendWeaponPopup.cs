namespace Railstorm.Game;

/// <summary>The pre-run offer of a stronger weapon for the second slot.</summary>
public class RecommendWeaponPopup : BasePopup
{
    private Action? _onClose;

    public bool CanShow => false;

    public void Init(PlayerCharacterController player, Action onClose) => _onClose = onClose;

    protected override void OnAfterClose() => _onClose?.Invoke();
}
