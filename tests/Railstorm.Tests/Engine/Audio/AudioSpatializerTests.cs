using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Audio;

public sealed class AudioSpatializerTests
{
    // Listener at the origin facing +Z, its right is +X; minimum distance 2, maximum 10.
    [Theory]
    [InlineData(0f, 8f, 0f, 1f, 0f)]      // flat 2D ignores distance and direction
    [InlineData(1f, 1f, 0f, 1f, 1f)]      // inside the minimum distance: full volume, panned right
    [InlineData(1f, 4f, 0f, 0.5f, 1f)]    // twice the minimum distance: half
    [InlineData(1f, -8f, 0f, 0.25f, -1f)] // left
    [InlineData(1f, 0f, 40f, 0.2f, 0f)]   // past the maximum the roll-off holds at min/max; straight ahead is centred
    [InlineData(0.5f, 4f, 0f, 0.75f, 0.5f)]
    public void Gain_and_pan_follow_distance_direction_and_blend(float blend, float x, float z, float gain, float pan)
    {
        var (g, p) = AudioSpatializer.Evaluate(new Vector3(x, 0f, z), Vector3.Zero, Vector3.UnitX, blend, 2f, 10f);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 1f)]
    public void Pan_turns_into_channel_gains(float pan, float left, float right)
    {
        var (l, r) = AudioSpatializer.ChannelGains(1f, pan);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }
}
