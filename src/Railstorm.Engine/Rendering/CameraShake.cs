using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// A short shake of a camera driven by a <see cref="CameraBrain"/>: the brain adds <see cref="Offset"/> (in the
/// camera's own right and up axes) to the pose it sets. The shake fades out linearly and runs on real time, so a hit
/// at the moment the game pauses does not leave the view offset.
/// </summary>
public sealed class CameraShake : Behaviour
{
    private float _duration;
    private float _elapsed;
    private float _amplitude;
    private float _phase;

    public bool IsShaking => _elapsed < _duration;

    /// <summary>The offset of the current frame, in camera space (x right, y up).</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Starts a shake; a stronger or longer one already running is kept.</summary>
    public void Shake(float duration, float amplitude)
    {
        if (duration <= 0f || amplitude <= 0f) return;
        float remaining = IsShaking ? (_duration - _elapsed) / _duration * _amplitude : 0f;
        if (remaining >= amplitude) return;
        _duration = duration;
        _elapsed = 0f;
        _amplitude = amplitude;
    }

    public void Stop()
    {
        _elapsed = _duration;
        Offset = Vector2.Zero;
    }

    internal Vector3 Advance(float unscaledDeltaTime, Quaternion rotation)
    {
        if (!IsActiveAndEnabled || !IsShaking)
        {
            Offset = Vector2.Zero;
            return Vector3.Zero;
        }
        _elapsed += unscaledDeltaTime;
        _phase += unscaledDeltaTime;
        float fade = MathUtil.Clamp01(1f - _elapsed / _duration);
        // Two incommensurate frequencies per axis: a jitter that never repeats within a shake, and no random draws.
        float x = MathF.Sin(_phase * 71f) * 0.6f + MathF.Sin(_phase * 113f) * 0.4f;
        float y = MathF.Sin(_phase * 89f + 1.3f) * 0.6f + MathF.Sin(_phase * 131f + 0.4f) * 0.4f;
        Offset = new Vector2(x, y) * (_amplitude * fade);
        return Vector3.Transform(new Vector3(Offset.X, Offset.Y, 0f), rotation);
    }
}
