/*
 * Picks one virtual camera per frame from the candidates and writes its pose and lens to the
 * Camera on the same object. Drive does the work: it chooses the winner, starts a blend or a cut
 * if the winner changed, advances the blend, then adds any shake. The blend fields hold the
 * starting pose and the clock between calls, so Drive has to run once per frame for the timing to
 * hold.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Put on the main camera (it is added by itself when virtual cameras exist): moves the camera to the live
/// <see cref="VirtualCamera"/> after LateUpdate each frame, blending when the live one changes.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFov;
    private float _blendTime;
    private float _blendDuration;
    private CameraBlendStyle _blendStyle;
    private CameraShake? _shake;

    public float DefaultBlendDuration { get; set; } = 2f;
    public CameraBlendStyle DefaultBlendStyle { get; set; } = CameraBlendStyle.EaseInOut;

    /// <summary>Blend in real time, so the camera still moves while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>
    /// A zero duration means no blend, which also keeps Drive from dividing by zero.
    /// </summary>
    public bool IsBlending => _blendDuration > 0f && _blendTime < _blendDuration;

    /// <summary>Raised with (new, previous) when the live virtual camera changes.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    internal void Drive(IReadOnlyList<VirtualCamera> candidates, float deltaTime, float unscaledDeltaTime)
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;

        VirtualCamera? best = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var v = candidates[i];
            // Highest priority wins; on equal priority the larger ActivationStamp wins, and on a
            // full tie the earlier candidate stays.
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp)) best = v;
        }

        var active = ActiveVirtualCamera.IsAlive() && ActiveVirtualCamera.IsActiveAndEnabled ? ActiveVirtualCamera : null;
        if (best is null)
        {
            // Nothing to follow: the camera stays where it was left.
            if (ActiveVirtualCamera is not null) SetActive(null);
            return;
        }

        if (best != ActiveVirtualCamera)
        {
            // With no previous virtual camera there is nothing to blend from, so the first one
            // cuts in.
            bool blend = active is not null || ActiveVirtualCamera is not null;
            // A negative BlendInDuration selects the default, while zero forces a cut.
            float duration = best.BlendInDuration >= 0f ? best.BlendInDuration : DefaultBlendDuration;
            var style = best.BlendInStyle ?? DefaultBlendStyle;
            if (blend && duration > 0f && style != CameraBlendStyle.Cut)
            {
                // Starting from the camera's present pose, not the previous virtual camera's, lets
                // a blend interrupted halfway continue without a jump.
                _fromPosition = camera.Transform.Position;
                _fromRotation = camera.Transform.Rotation;
                _fromFov = camera.ActiveFieldOfView;
                _blendTime = 0f;
                _blendDuration = duration;
                _blendStyle = style;
            }
            else
            {
                _blendDuration = 0f;
            }
            SetActive(best);
        }

        best.GetPose(out var position, out var rotation);
        float? lens = best.FieldOfView;
        if (IsBlending)
        {
            _blendTime += IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
            // With EaseInOut, 0.5 s into a 2 s blend gives t = 0.25 and u = 0.0625 * 2.5, about
            // 0.16.
            float u = Ease(_blendStyle, MathUtil.Clamp01(_blendTime / _blendDuration));
            position = Vector3.Lerp(_fromPosition, position, u);
            rotation = Quaternion.Slerp(_fromRotation, rotation, u);
            // A null lens blends towards the camera's own field of view; once u reaches 1 it stays
            // null, so that value applies directly.
            if (u < 1f) lens = MathUtil.LerpUnclamped(_fromFov, lens ?? camera.FieldOfView, u);
        }
        if (_shake is null || _shake.GameObject != GameObject) _shake = GetComponent<CameraShake>();
        // Added after blending, so the shake is not scaled by u and follows the final rotation.
        if (_shake is not null) position += _shake.Advance(unscaledDeltaTime, rotation);
        camera.Transform.SetPositionAndRotation(position, rotation);
        camera.LensFieldOfView = lens;
    }

    private void SetActive(VirtualCamera? next)
    {
        var previous = ActiveVirtualCamera;
        if (previous.IsAlive()) previous.IsLive = false;
        ActiveVirtualCamera = next;
        if (next is not null) next.IsLive = true;
        // Raised once the live flags are updated but before Drive moves the camera, so handlers
        // still see the old pose.
        LiveCameraChanged?.Invoke(next, previous);
    }

    public static float Ease(CameraBlendStyle style, float t) => style switch
    {
        CameraBlendStyle.Cut => 1f,
        CameraBlendStyle.Linear => t,
        CameraBlendStyle.EaseIn => t * t,
        CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
        _ => t * t * (3f - 2f * t),
    };
}
