using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// Turns the player's view (the eye the cameras and weapons hang from) within limits around the direction the rig
/// stands in, only while input is taken. A mouse drag turns it directly, by an angle proportional to the distance
/// dragged; a finger on the touch stick and the steering keys set a turning speed instead.
/// </summary>
public class PlayerLookController : Behaviour
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    public Transform? eye;
    public PlayerInputHandler? inputHandler;

    public const string AimSensitivityKey = "input.aimSensitivity";
    public const string AimInvertYKey = "input.aimInvertY";
    public const float DefaultAimSensitivity = 1f;
    public const float MinAimSensitivity = 0.2f;
    public const float MaxAimSensitivity = 3f;

    /// <summary>Degrees per second at full stick deflection (touch).</summary>
    public float turnSpeed = 120f;
    public float keyTurnSpeed = 90f;

    /// <summary>Degrees a mouse drag across the window's shorter side turns the view, at sensitivity 1.</summary>
    public float dragDegreesPerScreen = 60f;
    /// <summary>Degrees per second with the gamepad's right stick fully over: a stick sets a turning rate.</summary>
    public float stickTurnSpeed = 110f;
    public const string GamepadLookXAxis = "Gamepad Look X";
    public const string GamepadLookYAxis = "Gamepad Look Y";
    public float maxYaw = 85f;
    public float minPitch = -35f;
    public float maxPitch = 25f;

    private int _settingsVersion = -1;
    private float _sensitivity;
    private bool _invertY;

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    protected override void Update()
    {
        if (!inputHandler.IsAlive() || !inputHandler.IsActiveAndEnabled || !inputHandler.CanProcessInput()) return;
        var rate = TurnRate();
        var drag = DragAngle();
        Turn(rate.X * Time.DeltaTime + drag.X, rate.Y * Time.DeltaTime + drag.Y);
    }

    /// <summary>
    /// Turning speed in degrees per second (yaw, pitch down) from inputs that hold a deflection: the touch stick, the
    /// steering keys and the gamepad's right stick.
    /// </summary>
    public Vector2 TurnRate()
    {
        var stick = StickHeldByTouch() ? inputHandler!.joystick!.Direction : Vector2.Zero;
        float x = stick.X * turnSpeed + Input.GetAxis(HorizontalAxis) * keyTurnSpeed + Input.GetAxis(GamepadLookXAxis) * stickTurnSpeed;
        float y = stick.Y * turnSpeed + Input.GetAxis(VerticalAxis) * keyTurnSpeed + Input.GetAxis(GamepadLookYAxis) * stickTurnSpeed;
        // Pushing up looks up.
        return new Vector2(x, -y);
    }

    /// <summary>The angle (yaw, pitch down) a mouse drag turns the view this frame: proportional to the distance dragged.</summary>
    public Vector2 DragAngle()
    {
        var stick = inputHandler.IsAlive() ? inputHandler.joystick : null;
        if (!stick.IsAlive() || !stick.IsActiveAndEnabled) return Vector2.Zero;
        var delta = stick.MouseDragDelta;
        if (delta == Vector2.Zero) return Vector2.Zero;
        var screen = Runtime.Current.Screen;
        float side = MathF.Max(1f, Math.Min(screen.Width, screen.Height));
        var settings = Runtime.Current.Settings;
        if (settings.Version != _settingsVersion || _sensitivity == 0f)
        {
            _settingsVersion = settings.Version;
            _sensitivity = ReadSensitivity(settings);
            _invertY = settings.GetBool(AimInvertYKey, false);
        }
        float degreesPerPixel = dragDegreesPerScreen * _sensitivity / side;
        // Dragging down looks down, unless inverted.
        return new Vector2(delta.X * degreesPerPixel, delta.Y * degreesPerPixel * (_invertY ? -1f : 1f));
    }

    /// <summary>The aim sensitivity setting, held within its usable range.</summary>
    public static float ReadSensitivity(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        float value = settings.GetFloat(AimSensitivityKey, DefaultAimSensitivity);
        return Math.Clamp(value, MinAimSensitivity, MaxAimSensitivity);
    }

    private bool StickHeldByTouch()
    {
        var stick = inputHandler.IsAlive() ? inputHandler.joystick : null;
        return stick.IsAlive() && stick.IsActiveAndEnabled && stick.IsHeld && !stick.IsHeldByMouse;
    }

    /// <summary>Turns the view by the given degrees, within the limits.</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        Yaw = Math.Clamp(Yaw + yawDegrees, -maxYaw, maxYaw);
        Pitch = Math.Clamp(Pitch + pitchDegrees, minPitch, maxPitch);
        if (eye.IsAlive()) eye.LocalRotation = MathUtil.Euler(Pitch, Yaw, 0f);
    }

    /// <summary>Turns the view towards a point in the world by at most <paramref name="maxDegrees"/> on each axis.</summary>
    public void AimAt(Vector3 worldPoint, float maxDegrees)
    {
        if (!eye.IsAlive()) return;
        var parent = eye.Parent;
        var local = parent is null ? worldPoint - eye.Position : parent.InverseTransformDirection(worldPoint - eye.Position);
        if (local.LengthSquared() < 1e-6f) return;
        float targetYaw = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        float targetPitch = -MathF.Atan2(local.Y, flat) * (180f / MathF.PI);
        Turn(Math.Clamp(targetYaw - Yaw, -maxDegrees, maxDegrees), Math.Clamp(targetPitch - Pitch, -maxDegrees, maxDegrees));
    }
}
