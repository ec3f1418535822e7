using System.Numerics;

namespace Railstorm.Engine;

/// <summary>How loud and how far left or right a source sounds to the listener.</summary>
public static class AudioSpatializer
{
    public const float SmallestDistance = 0.01f;

    /// <summary>
    /// Gain (0..1) and pan (-1 left .. +1 right) for a source. Positional sounds follow an inverse-distance roll-off:
    /// full volume within <paramref name="minDistance"/>, minDistance / distance beyond, held from <paramref name="maxDistance"/> on.
    /// <paramref name="spatialBlend"/> mixes between that and flat 2D (gain 1, centred).
    /// </summary>
    public static (float Gain, float Pan) Evaluate(Vector3 source, Vector3 listener, Vector3 listenerRight,
        float spatialBlend, float minDistance, float maxDistance)
    {
        float blend = MathUtil.Clamp01(spatialBlend);
        if (blend <= 0f) return (1f, 0f);
        float min = MathF.Max(minDistance, SmallestDistance);
        float max = MathF.Max(maxDistance, min);
        var offset = source - listener;
        float distance = offset.Length();
        float attenuation = distance <= min ? 1f : min / MathF.Min(distance, max);
        float pan = 0f;
        if (distance > 1e-4f)
        {
            var right = MathUtil.NormalizedOrZero(listenerRight);
            pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f);
        }
        return (1f + (attenuation - 1f) * blend, pan * blend);
    }

    /// <summary>Left and right channel gains for a gain and pan: centred plays both at full gain, hard right silences the left.</summary>
    public static (float Left, float Right) ChannelGains(float gain, float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (gain * MathF.Min(1f, 1f - pan), gain * MathF.Min(1f, 1f + pan));
    }
}
