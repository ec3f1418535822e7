/*
 * Checks the general behaviour of tweens: timing, easing, loops, delays, callbacks, pausing,
 * killing, handle reuse and waiting from a coroutine. A test creates a tween through a Transform
 * extension or the static Tweens class, advances the headless host by fixed frames and reads the
 * target, the handle or the callback counters. Tweens progress during host steps, while calls such
 * as Complete, Restart, Rewind and From write their value at once, and the tests rely on that
 * difference. Most tests use a linear ease so that expected values can be worked out in the head.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Tweening;

public sealed class TweenTests : IDisposable
{
    private const float Frame = 1f / 32f; // exact in binary, so step sums land on whole times
    /// <summary>
    /// Has to stay above the target field, because initialisers run in written order and the object
    /// is created under this host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Transform _t = new GameObject("target").Transform;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Converts seconds to a whole number of frames, so 0.3125 s is 10 steps. A time that is no
    /// multiple of 1/32 s is rounded to the nearest frame.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame), Frame);

    [Fact]
    public void Moves_with_the_default_out_quad_and_lands_exactly_on_the_end()
    {
        int completed = 0;
        var tween = _t.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed++);
        Seconds(0.5f);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, hence 7.5 of 10.
        Assert.Equal(7.5f, _t.LocalPosition.X, 3);
        Assert.True(tween.IsPlaying);
        Seconds(0.5f);
        Assert.Equal(new Vector3(10f, 0f, 0f), _t.LocalPosition);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // More time after the end shows that the completion callback does not fire a second time.
        Seconds(0.5f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Each loop covers 0 to 10 in 1 s. At 1.25 s Yoyo is a quarter of the way back, so 7.5, and at
    /// 2 s it is home at 0. Incremental starts its second loop from 10, which gives 15 at 1.5 s and
    /// 20 at the end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 2f, 10f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 2f, 20f)]
    public void Two_loops(LoopType type, float at, float expectedX)
    {
        int steps = 0;
        _t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);
        Seconds(at);
        Assert.Equal(expectedX, _t.LocalPosition.X, 3);
        // The step callback fires at the end of each loop, the last one included, so a run of 2 s
        // sees two.
        Assert.Equal(at >= 2f ? 2 : 1, steps);
    }

    [Fact]
    public void Infinite_yoyo_keeps_going_and_completing_it_lands_on_the_end_value()
    {
        int completed = 0;
        var tween = _t.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // 10.75 s is 21.5 loops of 0.5 s. After 21 full loops the next one runs backwards from 2
        // to 1, and half of it gives 1.5.
        Seconds(10.75f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(21, tween.CompletedLoops);
        Assert.Equal(1.5f, _t.LocalScale.X, 3);
        // An endless tween has no natural finish, so Complete settles on the end value 2 even
        // though the current loop was heading back to 1.
        tween.Complete();
        Assert.Equal(new Vector3(2f), _t.LocalScale);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_begins()
    {
        int started = 0;
        _t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        Seconds(0.25f);
        Assert.Equal(0f, _t.LocalPosition.X);
        Assert.Equal(0, started);
        // Moved while the delay still runs. The start is read when the delay ends, so the tween
        // goes from 6 to 10 and stands at 8 half a second in.
        _t.LocalPosition = new Vector3(6f, 0f, 0f);
        Seconds(0.75f);
        Assert.Equal(1, started);
        Assert.Equal(8f, _t.LocalPosition.X, 3);
        Seconds(0.5f);
        Assert.Equal(10f, _t.LocalPosition.X);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_while_scaled_ones_freeze()
    {
        var other = new GameObject("other").Transform;
        _host.Runtime.Time.TimeScale = 0f;
        // SetUpdate(true) makes this tween follow unscaled time; the one below keeps to scaled
        // time.
        _t.TweenScale(0f, 0.5f).SetUpdate(true);
        other.TweenScale(0f, 0.5f);
        Seconds(1f);
        Assert.Equal(Vector3.Zero, _t.LocalScale);
        Assert.Equal(Vector3.One, other.LocalScale);
        _host.Runtime.Time.TimeScale = 1f;
        // The frozen tween used up none of its duration, so it still needs the full 0.5 s.
        Seconds(0.5f);
        Assert.Equal(Vector3.Zero, other.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_with_or_without_completing(bool complete)
    {
        var calls = new List<string>();
        var tween = _t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Seconds(0.5f);
        tween.Kill(complete);
        Assert.Equal(complete ? 10f : 5f, _t.LocalPosition.X, 3);
        // When the kill also completes the tween, the completion callback comes before the kill
        // callback.
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, calls);
        Seconds(0.5f);
        Assert.Equal(complete ? 10f : 5f, _t.LocalPosition.X, 3);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_or_id_leaves_other_tweens_running()
    {
        var other = new GameObject("other").Transform;
        float value = 0f;
        _t.TweenScale(3f, 1f);
        _t.TweenLocalMoveY(3f, 1f);
        var kept = other.TweenScale(3f, 1f);
        // This tween has no target, so the kill by target passes it over and its id is the way to
        // reach it.
        var byId = Tweens.To(() => value, v => value = v, 1f, 1f).SetId("pulse");
        Seconds(0.5f);

        Assert.Equal(2, Tweens.Kill(_t));
        // Building a new string gives an equal id that is a different object, so this passes only
        // if ids are compared by value.
        Assert.Equal(1, Tweens.Kill(new string("pulse".AsSpan())));
        Assert.False(Tweens.IsTweening(_t));
        Assert.False(byId.IsActive);
        Assert.True(kept.IsActive);
        // Kept to show that the killed scale tween stays where it stopped, while the tween on the
        // other object runs to its end.
        var scale = _t.LocalScale;
        Seconds(0.5f);
        Assert.Equal(scale, _t.LocalScale);
        Assert.Equal(new Vector3(3f), other.LocalScale);
    }

    [Fact]
    public void Tweens_die_with_a_destroyed_target_without_completing()
    {
        var owner = new GameObject("owner");
        var calls = new List<string>();
        var tween = owner.Transform.TweenScale(3f, 1f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        float value = 0f;
        // A tween made from a getter and setter knows no object; SetTarget is what ties its life
        // to the owner.
        var linked = Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(owner);
        // Paused or finished-but-kept tweens die with their target too, rather than holding it forever.
        var paused = owner.Transform.TweenMoveX(5f, 1f).Pause();
        // Ends within the 0.2 s below but stays active because automatic killing is off, which
        // gives the destroy a finished tween to clean up.
        var kept = owner.Transform.TweenMoveY(5f, 0.1f).SetAutoKill(false);
        Seconds(0.2f);
        Assert.True(kept.IsComplete);
        EngineObject.Destroy(owner);
        Seconds(0.1f);
        Assert.False(tween.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(paused.IsActive);
        Assert.False(kept.IsActive);
        Assert.Equal(new[] { "kill" }, calls);
    }

    [Fact]
    public void A_stale_handle_does_not_control_the_tween_that_reused_its_slot()
    {
        var first = _t.TweenScale(2f, 1f);
        first.Kill();
        // One frame lets the system retire the killed tween, so that the next one can take over
        // its slot.
        Seconds(Frame);
        var second = _t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        // An empty pool shows that the second tween took the released slot. Without that reuse the
        // checks below would prove nothing.
        Assert.Equal(0, _host.Runtime.GetSystem<TweenSystem>().PooledCount);

        // Calls through a stale handle have no effect but can still be chained. If they reached
        // the second tween it would pause, loop forever and throw on completion.
        first.Pause().SetLoops(-1).OnComplete(() => throw new InvalidOperationException("stale"));
        // Had this reached the second tween, it would have jumped to its end and stopped playing.
        first.Kill(complete: true);
        Assert.False(first.IsActive);
        Assert.NotEqual(first, second);
        Assert.True(second.IsPlaying);
        Seconds(1f);
        Assert.Equal(10f, _t.LocalPosition.X);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Pause_play_restart_and_rewind()
    {
        // Automatic killing has to be off, or the tween would be gone after its first finish and
        // could not be restarted.
        var tween = _t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Seconds(0.5f);
        tween.Pause();
        Seconds(0.5f);
        Assert.Equal(5f, _t.LocalPosition.X, 3);
        Assert.False(tween.IsPlaying);
        tween.Play();
        Seconds(0.5f);
        Assert.Equal(10f, _t.LocalPosition.X);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        tween.Restart();
        // Read without a step in between: Restart puts the start value back at once, and so does
        // Rewind below.
        Assert.Equal(0f, _t.LocalPosition.X);
        Seconds(0.25f);
        Assert.Equal(2.5f, _t.LocalPosition.X, 3);
        tween.Rewind();
        Assert.Equal(0f, _t.LocalPosition.X);
        // Rewind also leaves the tween stopped, so half a second later the value is still 0.
        Seconds(0.5f);
        Assert.Equal(0f, _t.LocalPosition.X);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_plays_back_to_the_current_one()
    {
        _t.LocalScale = new Vector3(2f);
        // From without a value swaps the ends: the given 0 is written at once and the current 2
        // becomes the goal.
        _t.TweenScale(0f, 1f).From();
        Assert.Equal(Vector3.Zero, _t.LocalScale);
        Seconds(1f);
        Assert.Equal(new Vector3(2f), _t.LocalScale);

        float alpha = 0.3f;
        // From with a value sets the start and keeps the end of 1. The 0.3 held before plays no
        // part, so half time gives 0.5.
        Tweens.To(() => alpha, a => alpha = a, 1f, 1f).SetEase(Ease.Linear).From(0f);
        Assert.Equal(0f, alpha);
        Seconds(0.5f);
        Assert.Equal(0.5f, alpha, 3);
    }

    [Fact]
    public void Axis_and_alpha_tweens_leave_the_other_channels_live()
    {
        var color = new Color(1f, 0f, 0f, 1f);
        Tweens.ToAlpha(() => color, c => color = c, 0f, 1f).SetEase(Ease.Linear);
        _t.TweenLocalMoveX(10f, 1f);
        Seconds(0.5f);
        // Changed while the tweens run. A tween that wrote back a whole stored colour or position
        // would undo the green here and the Y below.
        color = color with { G = 1f };
        _t.LocalPosition = _t.LocalPosition with { Y = 4f };
        Seconds(0.5f);
        Assert.Equal(new Color(1f, 1f, 0f, 0f), color);
        Assert.Equal(new Vector3(10f, 4f, 0f), _t.LocalPosition);
    }

    [Fact]
    public void Value_tweens_of_each_type_and_relative_and_snapping()
    {
        int gold = 0;
        var v2 = Vector2.Zero;
        float f = 1f;
        Tweens.To(() => gold, g => gold = g, 100, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(4f, 8f), 1f);
        // Relative adds the 2 to the starting 1, so the end is 3 and half time gives 2, already a
        // whole number for the snapping.
        Tweens.To(() => f, v => f = v, 2f, 1f).SetRelative().SetEase(Ease.Linear).SetSnapping();
        Seconds(0.5f);
        Assert.Equal(50, gold);
        Assert.Equal(2f, f);
        Seconds(0.5f);
        Assert.Equal(100, gold);
        Assert.Equal(new Vector2(4f, 8f), v2);
        Assert.Equal(3f, f);
    }

    [Fact]
    public void Rotation_turns_the_short_way_or_spins_beyond_360()
    {
        var spinner = new GameObject("spinner").Transform;
        _t.TweenRotate(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        // A full turn ends where it began, so the short way would not move at all. FastBeyond360
        // sweeps the whole angle and is at 180 halfway.
        spinner.TweenLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.Equal(45f, _t.EulerAngles.Y, 2);
        // Half a turn can read as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(MathUtil.DeltaAngle(0f, spinner.LocalEulerAngles.Y)), 1);
        Seconds(0.5f);
        Assert.Equal(90f, _t.EulerAngles.Y, 2);
    }

    [Fact]
    public void Completion_can_chain_the_next_tween_which_starts_in_the_following_frame()
    {
        int hops = 0;
        // Starts the next tween from inside the completion callback of the one before, up to five
        // hops. Each lasts 0.02 s, less than the 0.03125 s frame, so one step finishes one tween.
        // A new tween waits for the next frame, which keeps the count at one hop per step. The
        // last one is started when hops is 4, so X ends at 40.
        void Hop()
        {
            hops++;
            if (hops < 5) _t.TweenLocalMoveX(hops * 10f, 0.02f).OnComplete(Hop);
        }
        _t.TweenLocalMoveX(0f, 0.02f).OnComplete(Hop);
        _host.Step(1, Frame);
        Assert.Equal(1, hops);
        _host.Step(3, Frame);
        Assert.Equal(4, hops);
        _host.Step(1, Frame);
        Assert.Equal(5, hops);
        Assert.Equal(40f, _t.LocalPosition.X);
    }

    [Fact]
    public void Zero_duration_and_delayed_calls()
    {
        bool called = false;
        _t.TweenLocalMoveY(7f, 0f);
        Tweens.DelayedCall(0.5f, () => called = true, unscaledTime: true);
        _host.Runtime.Time.TimeScale = 0f;
        // Even with the time scale at 0, one step is enough for a tween of zero duration to land.
        _host.Step(1, Frame);
        Assert.Equal(7f, _t.LocalPosition.Y);
        Assert.False(called);
        Seconds(0.5f);
        Assert.True(called);
    }

    [Fact]
    public void A_throwing_setter_is_reported_and_its_tween_dropped()
    {
        // With rethrow off, the host counts the exception instead of throwing it into the test.
        // The tween below is driven by this host, although the one of the class still exists.
        using var host = new HeadlessHost(rethrow: false);
        int writes = 0;
        var tween = Tweens.To(() => 0f, _ => { writes++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        host.Step(3, Frame);
        // Three steps but one write: the tween is dropped at the first throw and not tried again.
        Assert.Equal(1, writes);
        Assert.False(tween.IsActive);
        Assert.Equal(1, host.Runtime.UnhandledExceptionCount);
    }

    [Fact]
    public void Control_by_target_and_by_owner_object()
    {
        var card = new GameObject("card");
        // The component is never played; it serves as a target that is not a Transform.
        var image = new GameObject("image").AddComponent<TweenPath>();
        float alpha = 0f;
        card.Transform.TweenScale(0f, 1f);
        var fade = Tweens.To(() => alpha, a => alpha = a, 1f, 1f).SetTarget(image);
        Assert.Equal(1, Tweens.Pause(card.Transform));
        Seconds(0.5f);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        // A paused tween counts as tweening only when asked for, so the plain check below says no.
        Assert.True(Tweens.IsTweening(card.Transform, alsoPaused: true));
        Assert.False(card.Transform.IsTweening());
        Tweens.Play(card.Transform);
        Assert.Equal(1, card.Transform.CompleteTweens());
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);

        card.Transform.TweenLocalMoveX(1f, 1f);
        // The tween's target is the Transform, yet killing through the GameObject finds it. The
        // next line does the same for a tween aimed at a component, and completes it.
        Assert.Equal(1, card.KillTweens());
        Assert.Equal(1, _host.Runtime.GetSystem<TweenSystem>().KillAllOn(image.GameObject, complete: true));
        Assert.Equal(1f, alpha);
        Assert.False(fade.IsActive);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        var tween = _t.TweenScale(2f, 0.5f);
        waiter.StartCoroutine(waiter.Wait(tween));
        Seconds(0.25f);
        Assert.False(waiter.Done);
        // Brings the total to 18 frames, two more than the tween needs, which leaves the routine
        // time to resume after the completion.
        Seconds(0.3125f);
        Assert.True(waiter.Done);
    }

    /// <summary>
    /// Carries the coroutine for the test above; Done turns true only once the wait on the tween
    /// has returned.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public bool Done;

        public System.Collections.IEnumerator Wait(Tween tween)
        {
            yield return tween.WaitForCompletion();
            Done = true;
        }
    }
}
