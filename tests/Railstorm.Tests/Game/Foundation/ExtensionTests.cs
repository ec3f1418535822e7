/*
 * Checks the small helpers for colours, numbers and vectors, and the delayed calls that a
 * behaviour can schedule. The delayed calls advance only as the host is stepped, so the test
 * drives time by hand.
 */
using System.Numerics;
using Plinth.Utils.Extensions;
using Railstorm.Engine;

namespace Railstorm.Tests.Game.Foundation;

public sealed class ExtensionTests
{
    private sealed class Owner : Behaviour
    {
    }

    [Fact]
    public void Vector_and_colour_helpers()
    {
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(0.2f, 0.4f, 0.6f, 1f).SetA(0.5f));
        Assert.Equal(150f, 5f.Remap(0, 10, 100, 200));
        // Input outside the source range is extrapolated, not clamped: 15 lies 1.5 ranges along,
        // giving 100 + 1.5 × 100 = 250.
        Assert.Equal(250f, 15f.Remap(0, 10, 100, 200));
        Assert.Equal(new Vector3(0, 5, 10), new Vector3(-1, 5, 20).Clamp(Vector3.Zero, new Vector3(10)));
        Assert.Equal(new Vector3(2, 6, 12), new Vector3(1, 2, 3).Multiply(2, 3, 4));
    }

    [Fact]
    public void Delayed_calls_follow_scaled_or_real_time_and_stop_with_their_owner()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject().AddComponent<Owner>();
        int scaled = 0, real = 0, endOfFrame = 0;
        // With time stopped, the scaled delay makes no progress while the real-time one runs out.
        // The scaled call stays pending and fires after the scale returns to 1.
        Time.TimeScale = 0f;
        owner.CallWithDelayTime(0.5f, () => scaled++);
        owner.CallWithDelayRealTime(0.5f, () => real++);
        owner.CallAtEndOfFrame(() => endOfFrame++);
        host.Step();
        Assert.Equal(1, endOfFrame);
        host.StepSeconds(1f);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);
        Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Equal(1, scaled);

        int stopped = 0;
        owner.CallWithDelayTime(0.1f, () => stopped++);
        // The owner is destroyed before its 0.1 seconds have passed, which must cancel the call.
        EngineObject.Destroy(owner.GameObject);
        host.StepSeconds(0.5f);
        Assert.Equal(0, stopped);
    }
}
