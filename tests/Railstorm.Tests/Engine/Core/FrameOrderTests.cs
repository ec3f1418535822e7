/*
 * Checks the order in which a HeadlessHost frame calls systems, behaviours and coroutines, and how
 * objects wake, get disabled and are destroyed. Most tests add a Recorder, step the host and
 * compare its list of callback names; the phase-order test lets a system probe and a coroutine
 * probe write to the same list, so that the three kinds of call can be compared in one sequence.
 * Activation, destruction and exceptions are then tested by changing objects between steps. Calls
 * are often cleared first, so that a later comparison covers just the step under test.
 */
using System.Collections;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Writes one entry per callback, in the order received. The list stays readable after the
    /// object is destroyed, which the destruction tests depend on.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Put before each name at the moment of the call, so an entry shows whether the field was
        /// set before that callback ran.
        /// </summary>
        public string Prefix = "";

        protected override void Awake() => Calls.Add(Prefix + "Awake");
        protected override void OnEnable() => Calls.Add(Prefix + "OnEnable");
        protected override void Start() => Calls.Add(Prefix + "Start");
        protected override void FixedUpdate() => Calls.Add(Prefix + "FixedUpdate");
        protected override void Update() => Calls.Add(Prefix + "Update");
        protected override void LateUpdate() => Calls.Add(Prefix + "LateUpdate");
        protected override void OnDisable() => Calls.Add(Prefix + "OnDisable");
        protected override void OnDestroy() => Calls.Add(Prefix + "OnDestroy");
    }

    private sealed class SystemProbe : EngineSystem
    {
        /// <summary>
        /// Null until a test hands over its list; until then the probe's callbacks record nothing.
        /// </summary>
        public List<string>? Calls;
        protected override void OnFrameStart() => Calls?.Add("input");
        protected override void OnFixedStep(float dt) => Calls?.Add("physics");
        protected override void OnAfterRoutines() => Calls?.Add("tweens");
    }

    private sealed class RoutineProbe : Behaviour
    {
        public List<string>? Calls;

        public IEnumerator Body()
        {
            while (true)
            {
                // Yielding before the first entry means that starting the routine logs nothing;
                // the entry appears when it resumes in the next frame.
                yield return null;
                Calls!.Add("routine");
            }
        }

        public IEnumerator EndOfFrame()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                Calls!.Add("endOfFrame");
                // Waits for the next frame before asking for its end again, which keeps this to
                // one entry per frame.
                yield return null;
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("probe");
        var recorder = go.AddComponent<Recorder>();
        var calls = recorder.Calls;
        host.Runtime.GetSystem<SystemProbe>().Calls = calls;
        var routines = go.AddComponent<RoutineProbe>();
        routines.Calls = calls;
        routines.StartCoroutine(routines.Body());
        routines.StartCoroutine(routines.EndOfFrame());
        // Awake and OnEnable run inside AddComponent, while Start is held back until the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, calls);

        calls.Clear();
        // A frame of 0.02 s is as long as one fixed step, so physics and FixedUpdate appear once.
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "input", "Start", "physics", "FixedUpdate", "Update", "routine", "tweens", "LateUpdate", "endOfFrame" }, calls);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject().AddComponent<Recorder>();
        host.Step(10, 0.01f);
        // Ten frames of 0.01 s make 0.1 s, which holds five fixed steps of 0.02 s.
        Assert.Equal(5, recorder.Calls.Count(c => c == "FixedUpdate"));

        recorder.Calls.Clear();
        Time.TimeScale = 0f;
        // With scaled time frozen no fixed step comes due, even over 0.5 s of frames, but Update
        // still runs in each frame.
        host.Step(10, 0.05f);
        Assert.DoesNotContain("FixedUpdate", recorder.Calls);
        Assert.Equal(10, recorder.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void Awake_and_OnEnable_wait_for_the_end_of_a_build_so_builders_can_set_fields()
    {
        using var host = new HeadlessHost();
        var template = new Template("thing", () =>
        {
            var go = new GameObject("thing");
            // Prefix is set after AddComponent returns. It can show up in the Awake entry just
            // because Instantiate delays waking until the builder is done.
            go.AddComponent<Recorder>().Prefix = "parent.";
            var child = new GameObject("child");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<Recorder>().Prefix = "child.";
            return go;
        });
        var root = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "parent.Awake", "parent.OnEnable" }, root.GetComponent<Recorder>()!.Calls);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, root.Transform.GetChild(0).GameObject.GetComponent<Recorder>()!.Calls);
        // The child was attached without keeping its world pose and has no local offset, so it
        // ends up exactly at the position given to the root.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), root.Transform.GetChild(0).Position);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_disabling_stops_updates()
    {
        using var host = new HeadlessHost();
        var go = new GameObject();
        // The object must be inactive before the component is added, or Awake and OnEnable would
        // run at once.
        go.SetActive(false);
        var recorder = go.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(recorder.Calls);

        go.SetActive(true);
        host.Step();
        // FixedUpdate is filtered out because its count depends on the step length and not on
        // activation.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, recorder.Calls.Where(c => c != "FixedUpdate"));

        recorder.Calls.Clear();
        recorder.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "OnDisable" }, recorder.Calls);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_with_children_and_after_a_delay_in_game_time()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        host.Step();

        EngineObject.Destroy(parent);
        // Destroy just schedules the removal, so the object stays usable for the rest of the
        // frame.
        Assert.True(parent.IsAlive());
        host.Step();
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(childRecorder.IsAlive());
        // The child was active, so it is disabled before it is destroyed, as the last two entries
        // show.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, childRecorder.Calls.TakeLast(2));
        Assert.DoesNotContain(parent, host.Runtime.Scenes.ActiveScene.RootObjects);

        var later = new GameObject("later");
        EngineObject.Destroy(later, 1f);
        // The delay is 1 s: still alive at 0.9 s, gone by 1.1 s.
        host.StepSeconds(0.9f);
        Assert.True(later.IsAlive());
        host.StepSeconds(0.2f);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void Destroying_a_parent_does_not_disable_a_child_that_was_already_inactive_again()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        host.Step();
        // Deactivating already sends OnDisable. The list is cleared after it, so a second
        // OnDisable during destruction would show up in the comparison.
        child.SetActive(false);
        childRecorder.Calls.Clear();

        EngineObject.Destroy(parent);
        host.Step();

        Assert.Equal(new[] { "OnDestroy" }, childRecorder.Calls);
    }

    [Fact]
    public void Destroying_a_transform_is_refused_at_the_call_even_with_a_delay()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("kept");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.Transform));
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.Transform, 0.5f));
        // Runs well past the 0.5 s delay to show that the refused call left nothing scheduled.
        host.StepSeconds(1f);
        Assert.True(go.IsAlive());
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_counted_and_the_others_still_run_when_not_rethrowing()
    {
        // With rethrow off the host counts an exception and goes on with the frame instead of
        // passing it to the test.
        using var host = new HeadlessHost(rethrow: false);
        new GameObject().AddComponent<Thrower>();
        var recorder = new GameObject().AddComponent<Recorder>();
        host.Step(3);
        // One throw per frame over three frames: a behaviour that throws is still updated in the
        // following frames.
        Assert.Equal(3, host.Runtime.UnhandledExceptionCount);
        Assert.Equal(3, recorder.Calls.Count(c => c == "Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
