using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Drives its game object along a chain of rail segments and turns it to face the direction of travel.
/// With the engine on it accelerates with <see cref="AccelerationRate"/> up to <see cref="MaxSpeed"/>, and sheds
/// any excess speed (or all of it with the engine off) with <see cref="InertiaDecelerationRate"/>. A station stop
/// controller makes it brake with <see cref="BrakingDecelerationRate"/> onto a stop point and wait there until told to leave.
/// </summary>
public sealed class Locomotive : Behaviour
{
    private const float Tiny = 1e-5f;

    private RailChain _segments = new();
    private float _speed;
    private Motion _motion;
    private float _stopRemaining;
    private int _stopIndex;
    private float _stopProgress;
    private float _brakeDeceleration;

    private enum Motion
    {
        Cruise,
        Approach,
        Braking,
        Halted,
    }

    /// <summary>The segments followed in order; the last one leads back to the first.</summary>
    public RailChain Segments
    {
        get => _segments;
        set => _segments = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Index in <see cref="Segments"/> of the segment the locomotive is on.</summary>
    public int SegmentIndex { get; private set; }

    /// <summary>Fraction of the current segment's length already covered, 0 to 1.</summary>
    public float SegmentProgress { get; private set; }

    /// <summary>Current speed in units per second; never negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The speed the locomotive has when it is put on its start position.</summary>
    public float InitialSpeed { get; set; }

    public float MaxSpeed { get; set; } = 10f;
    public float AccelerationRate { get; set; } = 2f;
    public float BrakingDecelerationRate { get; set; } = 4f;
    public float InertiaDecelerationRate { get; set; } = 1f;

    /// <summary>Segment taken at start (wrapped into the chain).</summary>
    public int StartSegmentIndex { get; set; }

    /// <summary>Start position on the start segment, in percent of its length.</summary>
    public float StartPercent { get; set; }

    /// <summary>Off: no traction; the locomotive rolls to a halt with its inertia deceleration.</summary>
    public bool EngineOn { get; set; } = true;

    /// <summary>Move in the fixed step instead of once per frame.</summary>
    public bool UseFixedStep { get; set; }

    /// <summary>Total distance travelled since the start position.</summary>
    public float Odometer { get; private set; }

    /// <summary>Braking onto a stop point (including the stretch before the brakes must bite).</summary>
    public bool IsArriving => _motion is Motion.Approach or Motion.Braking;

    /// <summary>Standing at a stop point until released.</summary>
    public bool IsStopped => _motion == Motion.Halted;

    internal StationStopController? Controller { get; set; }

    protected override void Start() => ResetToStart();

    protected override void Update()
    {
        if (!UseFixedStep) Advance(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (UseFixedStep) Advance(Time.DeltaTime);
    }

    /// <summary>Puts the locomotive on its start segment and start percent with its initial speed, running.</summary>
    public void ResetToStart()
    {
        _motion = Motion.Cruise;
        Speed = InitialSpeed;
        Odometer = 0f;
        PlaceAt(StartSegmentIndex, StartPercent / 100f);
    }

    /// <summary>Moves the locomotive to <paramref name="progress"/> of segment <paramref name="segmentIndex"/> (wrapped).</summary>
    public void PlaceAt(int segmentIndex, float progress)
    {
        SegmentIndex = _segments.Wrap(segmentIndex);
        SegmentProgress = float.IsFinite(progress) ? MathUtil.Clamp01(progress) : 0f;
        if (IsArriving) _stopRemaining = _segments.DistanceAhead(SegmentIndex, SegmentProgress, _stopIndex, _stopProgress);
        ApplyPose();
    }

    /// <summary>Moves the locomotive by <paramref name="deltaTime"/> seconds of travel.</summary>
    public void Advance(float deltaTime)
    {
        if (!(deltaTime > 0f) || _segments.Count == 0) return;
        // The chain may have been edited since the last step.
        SegmentIndex = _segments.Wrap(SegmentIndex);
        _stopIndex = _segments.Wrap(_stopIndex);
        float t = deltaTime;
        // Each pass ends a phase (zone entry, brake onset, halt); callbacks may switch the phase again.
        for (int pass = 0; t > 0f && pass < 16; pass++)
        {
            t = _motion switch
            {
                Motion.Cruise => StepCruise(t),
                Motion.Approach => StepApproach(t),
                Motion.Braking => StepBraking(t),
                _ => 0f,
            };
        }
        if (_motion == Motion.Halted) _speed = 0f;
        ApplyPose();
    }

    internal void Release()
    {
        if (_motion == Motion.Cruise) return;
        _motion = Motion.Cruise;
        _stopRemaining = 0f;
    }

    private float StepCruise(float t)
    {
        var profile = CruiseProfile();
        StationStopTrigger? stop = null;
        float stopDistance = 0f, entry = float.PositiveInfinity;
        var controller = Controller;
        if (controller.IsAlive() && controller.FindStopAhead(this, out stop, out stopDistance, out float zone))
        {
            entry = stopDistance - zone;
            if (entry <= 0f)
            {
                BeginApproach(stop!, stopDistance);
                return t;
            }
        }
        float s = profile.Distance(t);
        if (stop is not null && s >= entry)
        {
            float tau = profile.TimeToDistance(entry, t);
            Move(entry);
            _speed = profile.Speed(tau);
            BeginApproach(stop, stopDistance - entry);
            return t - tau;
        }
        Move(s);
        _speed = profile.Speed(t);
        return 0f;
    }

    private float StepApproach(float t)
    {
        float b = BrakingDecelerationRate;
        float remaining = _stopRemaining;
        if (remaining <= Tiny || !(b > Tiny))
        {
            BeginBraking();
            return t;
        }
        var profile = CruiseProfile();
        // Positive while braking at the braking rate could still wait: distance left beyond the braking distance.
        float Slack(float tau)
        {
            float v = profile.Speed(tau);
            return remaining - profile.Distance(tau) - v * v / (2f * b);
        }
        if (Slack(0f) <= 0f)
        {
            BeginBraking();
            return t;
        }
        if (Slack(t) > 0f)
        {
            float s = profile.Distance(t);
            Move(s);
            _stopRemaining = remaining - s;
            _speed = profile.Speed(t);
            return 0f;
        }
        float lo = 0f, hi = t;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Slack(mid) > 0f) lo = mid;
            else hi = mid;
        }
        float travelled = MathF.Min(profile.Distance(lo), remaining);
        Move(travelled);
        _stopRemaining = remaining - travelled;
        _speed = profile.Speed(lo);
        BeginBraking();
        return t - lo;
    }

    private void BeginBraking()
    {
        float remaining = _stopRemaining;
        if (remaining <= Tiny || _speed <= Tiny)
        {
            Halt(onStopPoint: remaining <= Tiny);
            return;
        }
        // The deceleration that ends exactly on the stop point; it equals the braking rate when braking began on
        // time, and is harsher only when the stop came up too close to brake at that rate.
        _brakeDeceleration = _speed * _speed / (2f * remaining);
        _motion = Motion.Braking;
    }

    private float StepBraking(float t)
    {
        float v = _speed, a = _brakeDeceleration, remaining = _stopRemaining;
        float timeToStop = v / a;
        if (timeToStop <= t || remaining <= Tiny)
        {
            Move(remaining);
            Halt(onStopPoint: true);
            return MathF.Max(t - timeToStop, 0f);
        }
        float s = MathF.Min(v * t - 0.5f * a * t * t, remaining);
        Move(s);
        _stopRemaining = remaining - s;
        _speed = v - a * t;
        return 0f;
    }

    private void BeginApproach(StationStopTrigger stop, float distance)
    {
        stop.TryGetStopPosition(_segments, out _stopIndex, out _stopProgress);
        _stopRemaining = MathF.Max(distance, 0f);
        _motion = Motion.Approach;
        Controller?.NotifyArrived(stop);
    }

    private void Halt(bool onStopPoint)
    {
        if (onStopPoint)
        {
            SegmentIndex = _stopIndex;
            SegmentProgress = _stopProgress;
        }
        _speed = 0f;
        _stopRemaining = 0f;
        _motion = Motion.Halted;
        ApplyPose();
        Controller?.NotifyStopped();
    }

    private void Move(float distance)
    {
        if (!(distance > 0f)) return;
        int index = SegmentIndex;
        float progress = SegmentProgress;
        _segments.Advance(ref index, ref progress, distance);
        SegmentIndex = index;
        SegmentProgress = progress;
        Odometer += distance;
    }

    private void ApplyPose()
    {
        if (_segments.Count == 0 || IsDestroyed) return;
        var segment = _segments[_segments.Wrap(SegmentIndex)];
        Transform.SetPositionAndRotation(segment.GetPoint(SegmentProgress), MathUtil.LookRotation(segment.GetDirection(SegmentProgress), Vector3.UnitY));
    }

    private SpeedProfile CruiseProfile()
    {
        float target = EngineOn && MaxSpeed > 0f ? MaxSpeed : 0f;
        float v = _speed;
        if (v < target) return new SpeedProfile(v, AccelerationRate > 0f ? AccelerationRate : 0f, target);
        if (v > target) return new SpeedProfile(v, InertiaDecelerationRate > 0f ? -InertiaDecelerationRate : 0f, target);
        return new SpeedProfile(v, 0f, v);
    }

    /// <summary>Constant acceleration from <c>v0</c> until <c>target</c> is reached, then constant speed.</summary>
    private readonly struct SpeedProfile
    {
        private readonly float _v0;
        private readonly float _a;
        private readonly float _target;
        private readonly float _t1;

        public SpeedProfile(float v0, float a, float target)
        {
            _v0 = v0;
            _a = a;
            _target = target;
            _t1 = a == 0f ? float.PositiveInfinity : (target - v0) / a;
        }

        public float Speed(float tau) => tau < _t1 ? MathF.Max(_v0 + _a * tau, 0f) : _target;

        public float Distance(float tau)
        {
            if (tau < _t1) return MathF.Max(_v0 * tau + 0.5f * _a * tau * tau, 0f);
            return _v0 * _t1 + 0.5f * _a * _t1 * _t1 + _target * (tau - _t1);
        }

        /// <summary>Time within [0, <paramref name="limit"/>] at which <paramref name="distance"/> is covered.</summary>
        public float TimeToDistance(float distance, float limit)
        {
            float lo = 0f, hi = limit;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Distance(mid) < distance) lo = mid;
                else hi = mid;
            }
            return hi;
        }
    }
}
