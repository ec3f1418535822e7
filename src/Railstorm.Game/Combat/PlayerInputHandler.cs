using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// The player's fire, reload and switch signals from the named inputs. Every read is idle while a popup holds the
/// input (<see cref="lockOn"/>) or the run is ending. On touch, holding the aiming stick counts as holding fire.
/// </summary>
public class PlayerInputHandler : Behaviour
{
    public const string FireButton = "Fire";
    public const string GamepadFireAxis = "Gamepad Fire";
    public const string ReloadButton = "Reload";
    public const string GamepadSwitchAxis = "Gamepad Switch";
    public const string MouseScrollWheelAxis = "Mouse ScrollWheel";
    public const string NextWeaponAxis = "NextWeapon";
    public const string JumpButton = "Jump";
    public const string SprintButton = "Sprint";
    public const string CrouchButton = "Crouch";

    public FloatingJoystick? joystick;
    public float LookSensitivity = 1f;
    public float WebglLookSensitivityMultiplier = 0.25f;
    public float TriggerAxisThreshold = 0.4f;
    public bool InvertYAxis;
    public bool InvertXAxis;
    public bool lockOn;

    /// <summary>Holds fire without a control, as the autoplay bot does; still idle while input is blocked.</summary>
    public bool HoldFire;

    private GameFlowManager? _gameFlowManager;
    private PlayerCharacterController? _playerCharacterController;
    private bool _fireInputWasHeld;

    public void Init()
    {
        _playerCharacterController = GetComponent<PlayerCharacterController>();
        _gameFlowManager = SceneManager.FindObjectOfType<GameFlowManager>();
        if (!joystick.IsAlive()) joystick = SceneManager.FindObjectOfType<FloatingJoystick>();
    }

    protected override void LateUpdate() => _fireInputWasHeld = GetFireInputHeld();

    public bool CanProcessInput() => !lockOn && !(_gameFlowManager.IsAlive() && _gameFlowManager.GameIsEnding);

    public Vector3 GetMoveInput() => Vector3.Zero;

    public float GetLookInputsHorizontal() => 0f;

    public float GetLookInputsVertical() => 0f;

    public bool GetJumpInputDown() => CanProcessInput() && Input.GetButtonDown(JumpButton);

    public bool GetJumpInputHeld() => CanProcessInput() && Input.GetButton(JumpButton);

    public bool GetFireInputDown() => GetFireInputHeld() && !_fireInputWasHeld;

    public bool GetFireInputReleased() => !GetFireInputHeld() && _fireInputWasHeld;

    public bool GetFireInputHeld()
    {
        if (!CanProcessInput()) return false;
        float triggerAxis = Input.GetAxis(GamepadFireAxis);
        if (triggerAxis != 0f) return triggerAxis >= TriggerAxisThreshold;
        return HoldFire || Input.GetButton(FireButton) || (joystick.IsAlive() && joystick.IsActiveAndEnabled && joystick.IsHeld);
    }

    public bool GetAimInputHeld() => false;

    public bool GetSprintInputHeld() => CanProcessInput() && Input.GetButton(SprintButton);

    public bool GetCrouchInputDown() => CanProcessInput() && Input.GetButtonDown(CrouchButton);

    public bool GetCrouchInputReleased() => CanProcessInput() && Input.GetButtonUp(CrouchButton);

    public bool GetReloadButtonDown() => CanProcessInput() && Input.GetButtonDown(ReloadButton);

    /// <summary>-1, 0 or +1: a positive axis gives -1 (the previous weapon).</summary>
    public int GetSwitchWeaponInput()
    {
        if (!CanProcessInput()) return 0;
        float axis = Input.GetAxis(GamepadSwitchAxis);
        if (axis == 0f) axis = Input.GetAxis(MouseScrollWheelAxis);
        if (axis > 0f) return -1;
        if (axis < 0f) return 1;
        axis = Input.GetAxis(NextWeaponAxis);
        if (axis > 0f) return -1;
        if (axis < 0f) return 1;
        return 0;
    }

    /// <summary>1 to 9 for a number key pressed this frame, else 0.</summary>
    public int GetSelectWeaponInput()
    {
        if (!CanProcessInput()) return 0;
        for (int n = 1; n <= 9; n++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha0 + n)) return n;
        }
        return 0;
    }

    public PlayerCharacterController? PlayerCharacterController => _playerCharacterController;
}
