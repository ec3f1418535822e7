using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// Turns the player's view (the eye the cameras and weapons hang from) by dragging the aiming stick, or with the
/// steering keys on a desktop, within limits around the direction the rig stands in. Only while input is taken.
/// </summary>
public class PlayerLookController : Behaviour
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    public Transform? eye;
    public PlayerInputHandler? inputHandler;

    /// <summary>Degrees per second at full stick deflection.</summary>
    public float turnSpeed = 120f;
    public float keyTurnSpeed = 90f;

    /// <summary>Degrees per second with the gamepad's right stick fully over: a stick sets a turning rate.</summary>
    public float stickTurnSpeed = 110f;
    public const string GamepadLookXAxis = "Gamepad Look X";
    public const string GamepadLookYAxis = "Gamepad Look Y";
    public float maxYaw = 85f;
    public float minPitch = -35f;
    public float maxPitch = 25f;

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    protected override void Update()
    {
        if (!inputHandler.IsAlive() || !inputHandler.IsActiveAndEnabled || !inputHandler.CanProcessInput()) return;
        float dt = Time.DeltaTime;
        var stick = inputHandler.joystick.IsAlive() && inputHandler.joystick.IsActiveAndEnabled ? inputHandler.joystick.Direction : Vector2.Zero;
        float x = stick.X * turnSpeed + Input.GetAxis(HorizontalAxis) * keyTurnSpeed + Input.GetAxis(GamepadLookXAxis) * stickTurnSpeed;
        float y = stick.Y * turnSpeed + Input.GetAxis(VerticalAxis) * keyTurnSpeed + Input.GetAxis(GamepadLookYAxis) * stickTurnSpeed;
        // Pushing up looks up.
        Turn(x * dt, -y * dt);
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
