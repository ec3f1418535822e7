/*
 * Plays one tween over time: Advance works off the delay, runs Startup once to capture the start
 * value, then turns elapsed time into a loop number and a position, which Apply eases and Write
 * puts on the target. Advance and Complete share Finish, which lands on the final value, fires the
 * callbacks and kills the tween if AutoKill is set. Callbacks can kill, restart or complete the
 * tween while these methods are still running, so Version and the state flags are checked again
 * before more work is done. Shake, punch and path settings must be in place before Startup runs.
 */
using System.Numerics;
using Railstorm.Engine.Ui;

namespace Railstorm.Engine;

/// <summary>
/// Chooses what Startup prepares and how Apply turns eased progress into a value. Callback has no
/// case in either switch, so such a tween only lets time run and fires its callbacks.
/// </summary>
internal enum TweenKind
{
    Value,
    Rotation,
    Shake,
    Punch,
    Path,
    Callback,
}

/// <summary>How a tween reads and writes its value: through delegates, or straight on a transform (no delegates, no allocation).</summary>
internal enum TweenProperty
{
    FloatDelegate,
    IntDelegate,
    Vector2Delegate,
    Vector3Delegate,
    ColorDelegate,
    QuaternionDelegate,
    /// <summary>
    /// Position to LocalEulerAngles go through the Transform field; the members after them cast
    /// Subject to the component type they need.
    /// </summary>
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    EulerAngles,
    LocalEulerAngles,
    AnchoredPosition,
    SizeDelta,
    GraphicColor,
    CanvasGroupAlpha,
    ImageFillAmount,
}

/// <summary>
/// The bits match the slots of the Vector4 that Write receives, so for a colour W is alpha. A
/// cleared bit makes Write keep the target's current value in that slot.
/// </summary>
[Flags]
internal enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    W = 8,
    All = X | Y | Z | W,
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. Values of every kind travel as <see cref="Vector4"/>
/// (float in X, vectors in XYZ, colours as RGBA, quaternions as XYZW).
/// </summary>
internal sealed class TweenCore
{
    // Bumped on every kill, so handles taken before the kill stop matching.
    internal int Version = 1;
    /// <summary>
    /// Cleared by Kill; while it is false, Complete, Kill, Restart and Rewind do nothing.
    /// </summary>
    internal bool Active;
    internal TweenSystem System = null!;

    internal TweenKind Kind;
    internal TweenProperty Property;
    internal Axes Axes = Axes.All;
    internal Transform? Transform;
    internal Component? Subject;
    /// <summary>
    /// Getter and Setter are held untyped and cast in Read and Write to the delegate type that
    /// Property names: FloatDelegate needs a Func of float and an Action of float, and another
    /// delegate type makes the cast throw.
    /// </summary>
    internal object? Getter;
    internal object? Setter;
    internal object? Target;
    internal EngineObject? Link;
    internal object? Id;

    internal Vector4 Start;
    internal Vector4 End;
    /// <summary>
    /// End minus Start, worked out by Startup for Value tweens only; Apply scales it, which lets
    /// incremental loops climb past End.
    /// </summary>
    internal Vector4 Change;
    /// <summary>
    /// Makes Startup keep the Start it was given for Value and Rotation tweens; shakes, punches and
    /// paths read theirs from the target regardless.
    /// </summary>
    internal bool StartExplicit;
    internal bool Relative;
    internal bool Snapping;
    internal bool AutoKill = true;
    internal bool Unscaled;
    internal bool Paused;
    internal bool Started;
    internal bool DelayDone;
    internal bool IsComplete;

    /// <summary>
    /// Seconds in one loop, not in the whole tween.
    /// </summary>
    internal float Duration;
    internal float Delay;
    internal float DelayElapsed;
    /// <summary>
    /// Seconds into the current loop, counted without the delay; Finish leaves it equal to
    /// Duration.
    /// </summary>
    internal float Position;
    internal int Loops = 1;
    internal int CompletedLoops;
    internal LoopType LoopType;
    internal float Speed = 1f;

    internal Ease Ease;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal float Period = Easing.DefaultPeriod;
    internal Func<float, float>? CustomEase;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;

    // Shake and punch.
    internal Vector3 Strength;
    /// <summary>
    /// Swings per second for a shake, but swings over the whole duration for a punch.
    /// </summary>
    internal int Vibrato;
    internal float Randomness;
    internal float Elasticity;
    internal bool FadeOut;

    // Shake offsets and path points; kept across recycling so reuse does not allocate.
    internal Vector3[] Points = new Vector3[8];
    /// <summary>
    /// Number of shake offsets in use, since Points may be longer than needed. Path waypoints live
    /// in Path, not here.
    /// </summary>
    internal int PointCount;
    internal PathCurve? Path;
    internal PathType PathType;
    internal bool Closed;
    /// <summary>
    /// Negative means that a path tween leaves the rotation alone.
    /// </summary>
    internal float LookAhead = -1f;

    internal bool IsInfinite => Loops < 0;

    /// <summary>
    /// Returns the settings and playing state to their defaults for the next use. Version is left
    /// alone, because resetting it could make an old handle match again; Points and Path keep their
    /// storage.
    /// </summary>
    internal void Reset()
    {
        Active = false;
        Kind = TweenKind.Value;
        Property = TweenProperty.FloatDelegate;
        Axes = Axes.All;
        Transform = null;
        Subject = null;
        Getter = null;
        Setter = null;
        Target = null;
        Link = null;
        Id = null;
        Start = End = Change = Vector4.Zero;
        StartExplicit = Relative = Snapping = Unscaled = Paused = Started = DelayDone = IsComplete = false;
        AutoKill = true;
        Duration = Delay = DelayElapsed = Position = 0f;
        Loops = 1;
        CompletedLoops = 0;
        LoopType = LoopType.Restart;
        Speed = 1f;
        Ease = Ease.Unset;
        Overshoot = Easing.DefaultOvershoot;
        Period = Easing.DefaultPeriod;
        CustomEase = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Strength = Vector3.Zero;
        Vibrato = 0;
        Randomness = Elasticity = 0f;
        FadeOut = false;
        PointCount = 0;
        PathType = PathType.Linear;
        Closed = false;
        LookAhead = -1f;
    }

    // ---- playing ---------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="dt"/> seconds of the tween's own clock.</summary>
    internal void Advance(float dt)
    {
        if (!DelayDone)
        {
            // Time beyond the delay is passed on to the tween rather than lost: with a delay of
            // 0.5, 0.4 already elapsed and a step of 0.2, the tween itself advances by 0.1. With
            // no delay the whole step passes through.
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayDone = true;
        }
        // The callbacks run below can kill this tween, and the pooled object may then serve
        // another one. A changed Version or a cleared Started shows that the rest of this step no
        // longer applies.
        int version = Version;
        if (!Started)
        {
            Startup();
            if (version != Version || !Started) return;
        }
        Position += dt;
        if (Duration <= 0f)
        {
            // A zero-length tween lands on its end at once, whatever its loops.
            Finish(version);
            return;
        }
        // One long step can cross several loops. With a duration of 1, three loops and a position
        // of 2.5, two passes leave loop number 2 at 0.5, and OnStepComplete has fired twice.
        while (Position >= Duration)
        {
            if (!IsInfinite && CompletedLoops + 1 >= Loops)
            {
                Finish(version);
                return;
            }
            Position -= Duration;
            CompletedLoops++;
            Invoke(OnStepComplete);
            // IsComplete covers a step callback that called Complete on a tween without auto-kill,
            // where Version stays the same.
            if (version != Version || !Started || IsComplete) return;
        }
        Apply(Position, CompletedLoops);
        Invoke(OnUpdate);
    }

    /// <summary>
    /// The caller passes the Version it started with, so that a kill inside OnStart or a step
    /// callback is not mistaken for this run.
    /// </summary>
    private void Finish(int version)
    {
        Position = Duration;
        // Must come before CompletedLoops changes, as an endless incremental tween lands by the
        // old count: after two full loops it applies loop number 2, and only then does the count
        // become 3.
        ApplyFinal();
        CompletedLoops = IsInfinite ? CompletedLoops + 1 : Loops;
        // Set before any callback, so that calling Complete from one of them returns at once
        // instead of finishing twice.
        IsComplete = true;
        Invoke(OnUpdate);
        if (version != Version) return;
        Invoke(OnStepComplete);
        // A callback that restarted the tween has cleared IsComplete; OnComplete must then wait
        // for the new run to end.
        if (version != Version || !IsComplete) return;
        try
        {
            Invoke(OnComplete);
        }
        finally
        {
            // Even when a rethrown callback error unwinds through here, a finished tween must not linger.
            if (version == Version && IsComplete && AutoKill) Kill();
        }
    }

    /// <summary>Jumps to the end, fires the completion callbacks and dies (unless auto-kill is off).</summary>
    internal void Complete()
    {
        if (!Active || IsComplete) return;
        int version = Version;
        // Skips any delay still running. A tween that never started goes through Startup first,
        // because the end value may depend on the start, as with relative tweens.
        DelayDone = true;
        if (!Started)
        {
            Startup();
            if (version != Version || !Started) return;
        }
        Finish(version);
    }

    internal void Kill()
    {
        // The state is settled before OnKill runs: Active is already false, so a nested Kill does
        // nothing, and the new Version has already cut off old handles.
        if (!Active) return;
        Active = false;
        Version++;
        var onKill = OnKill;
        System.MarkDirty();
        Invoke(onKill);
    }

    internal void Restart(bool includeDelay)
    {
        // Values captured by Startup are kept, so a restarted tween replays from the same start, a
        // shake repeats the same offsets and a relative end is not added twice.
        if (!Active) return;
        Position = 0f;
        CompletedLoops = 0;
        IsComplete = false;
        Paused = false;
        if (includeDelay && Delay > 0f)
        {
            DelayDone = false;
            DelayElapsed = 0f;
        }
        else
        {
            DelayDone = true;
        }
        // Puts the start value back at once instead of at the next Advance. A tween that has not
        // started has no captured value to write.
        if (Started) SafeApply(0f, 0);
    }

    internal void Rewind()
    {
        // Like Restart, but leaves the tween paused at its start and always arms the delay again,
        // if there is one.
        if (!Active) return;
        Position = 0f;
        CompletedLoops = 0;
        IsComplete = false;
        Paused = true;
        DelayDone = Delay <= 0f;
        DelayElapsed = 0f;
        if (Started) SafeApply(0f, 0);
    }

    /// <summary>
    /// Restart and Rewind write outside Advance, so an exception from a getter, setter or custom
    /// ease is caught here: the tween is killed, then the error is reported against Link.
    /// </summary>
    private void SafeApply(float position, int loop)
    {
        try
        {
            Apply(position, loop);
        }
        catch (Exception e)
        {
            Kill();
            System.Report(e, Link);
        }
    }

    private void Startup()
    {
        // Runs once per use of the object, since Restart and Rewind leave Started set. Setting it
        // first also lets an OnStart callback restart or complete the tween without capturing the
        // values again.
        Started = true;
        switch (Kind)
        {
            case TweenKind.Value:
                if (!StartExplicit) Start = Read();
                // With a start of 5 and a relative end of 3, End becomes 8 and Change 3.
                if (Relative) End += Start;
                Change = End - Start;
                break;
            case TweenKind.Rotation:
                if (!StartExplicit) Start = Read();
                // The product applies the given turn first and the starting rotation after it, so
                // a relative turn is about the starting rotation's own axes.
                if (Relative) End = ToVector(ToQuaternion(Start) * ToQuaternion(End));
                break;
            case TweenKind.Shake:
                Start = Read();
                BuildShake();
                break;
            case TweenKind.Punch:
                Start = Read();
                break;
            case TweenKind.Path:
                Start = Read();
                BuildPath();
                break;
        }
        Invoke(OnStart);
    }

    private void ApplyFinal()
    {
        if (IsInfinite)
        {
            // No last loop to land on: take the end value (a yoyo's forward end), continuing an incremental climb.
            Apply(Duration, LoopType == LoopType.Yoyo ? 0 : CompletedLoops);
            return;
        }
        // The last loop's number decides where the tween rests: a yoyo of two loops ends on loop
        // 1, which runs backward, and so lands on the start; one of three loops lands on the end.
        Apply(Duration, Loops - 1);
    }

    /// <summary>Writes the value at <paramref name="position"/> seconds into loop number <paramref name="loop"/>.</summary>
    private void Apply(float position, int loop)
    {
        float p = Duration > 0f ? position / Duration : 1f;
        // Odd loops run backward by mirroring the progress before easing, so the way back retraces
        // the same curve.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        float e = CustomEase is not null ? CustomEase(MathUtil.Clamp01(p)) : Easing.Evaluate(Ease == Ease.Unset ? System.DefaultEase : Ease, p, Overshoot, Period);
        switch (Kind)
        {
            case TweenKind.Value:
                {
                    // Each incremental loop starts where the previous one ended: with a start of 0
                    // and a change of 10, halfway through loop 2 gives 2.5 times the change, 25.
                    // The other kinds repeat the same motion in each loop.
                    float k = LoopType == LoopType.Incremental ? e + loop : e;
                    Write(Start + Change * k);
                    break;
                }
            case TweenKind.Rotation:
                Write(ToVector(Quaternion.Slerp(ToQuaternion(Start), ToQuaternion(End), e)));
                break;
            case TweenKind.Shake:
                Write(Start + new Vector4(ShakeOffset(e), 0f));
                break;
            case TweenKind.Punch:
                Write(Start + new Vector4(Strength * PunchCurve(e), 0f));
                break;
            case TweenKind.Path:
                ApplyPath(e);
                break;
        }
    }

    internal void Invoke(Action? callback)
    {
        // Exceptions go to System.Report, which may throw them again. State that must hold after a
        // callback therefore has to be set before this call, or in a finally block as Finish does.
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            System.Report(e, Link);
        }
    }

    // ---- reading and writing ---------------------------------------------------------------

    internal Vector4 Read()
    {
        // Slots that the property does not use come back as 0.
        switch (Property)
        {
            case TweenProperty.FloatDelegate: return new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
            case TweenProperty.IntDelegate: return new Vector4(((Func<int>)Getter!)(), 0f, 0f, 0f);
            case TweenProperty.Vector2Delegate: { var v = ((Func<Vector2>)Getter!)(); return new Vector4(v, 0f, 0f); }
            case TweenProperty.Vector3Delegate: return new Vector4(((Func<Vector3>)Getter!)(), 0f);
            case TweenProperty.ColorDelegate: { var c = ((Func<Color>)Getter!)(); return new Vector4(c.R, c.G, c.B, c.A); }
            case TweenProperty.QuaternionDelegate: return ToVector(((Func<Quaternion>)Getter!)());
            case TweenProperty.Position: return new Vector4(Transform!.Position, 0f);
            case TweenProperty.LocalPosition: return new Vector4(Transform!.LocalPosition, 0f);
            case TweenProperty.LocalScale: return new Vector4(Transform!.LocalScale, 0f);
            case TweenProperty.Rotation: return ToVector(Transform!.Rotation);
            case TweenProperty.LocalRotation: return ToVector(Transform!.LocalRotation);
            case TweenProperty.EulerAngles: return new Vector4(Transform!.EulerAngles, 0f);
            case TweenProperty.LocalEulerAngles: return new Vector4(Transform!.LocalEulerAngles, 0f);
            case TweenProperty.AnchoredPosition: return new Vector4(((RectTransform)Subject!).AnchoredPosition, 0f, 0f);
            case TweenProperty.SizeDelta: return new Vector4(((RectTransform)Subject!).SizeDelta, 0f, 0f);
            case TweenProperty.GraphicColor: { var c = ((Graphic)Subject!).Color; return new Vector4(c.R, c.G, c.B, c.A); }
            case TweenProperty.CanvasGroupAlpha: return new Vector4(((CanvasGroup)Subject!).Alpha, 0f, 0f, 0f);
            case TweenProperty.ImageFillAmount: return new Vector4(((Image)Subject!).FillAmount, 0f, 0f, 0f);
            default: throw new InvalidOperationException($"Unknown tween property {Property}.");
        }
    }

    internal void Write(Vector4 v)
    {
        // Rounding quaternion components to whole numbers would destroy a rotation, so snapping
        // does not touch Rotation tweens.
        if (Snapping && Kind != TweenKind.Rotation) v = Round(v);
        if (Axes != Axes.All)
        {
            // The masked slots are read afresh on each write, so another tween or other code can
            // move those axes meanwhile.
            var current = Read();
            if ((Axes & Axes.X) == 0) v.X = current.X;
            if ((Axes & Axes.Y) == 0) v.Y = current.Y;
            if ((Axes & Axes.Z) == 0) v.Z = current.Z;
            if ((Axes & Axes.W) == 0) v.W = current.W;
        }
        switch (Property)
        {
            case TweenProperty.FloatDelegate: ((Action<float>)Setter!)(v.X); break;
            // MathF.Round sends halves to the even neighbour: 0.5 becomes 0 and 1.5 becomes 2.
            case TweenProperty.IntDelegate: ((Action<int>)Setter!)((int)MathF.Round(v.X)); break;
            case TweenProperty.Vector2Delegate: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenProperty.Vector3Delegate: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.ColorDelegate: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenProperty.QuaternionDelegate: ((Action<Quaternion>)Setter!)(ToQuaternion(v)); break;
            case TweenProperty.Position: Transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition: Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalScale: Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Rotation: Transform!.Rotation = ToQuaternion(v); break;
            case TweenProperty.LocalRotation: Transform!.LocalRotation = ToQuaternion(v); break;
            case TweenProperty.EulerAngles: Transform!.EulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalEulerAngles: Transform!.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.AnchoredPosition: ((RectTransform)Subject!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.SizeDelta: ((RectTransform)Subject!).SizeDelta = new Vector2(v.X, v.Y); break;
            case TweenProperty.GraphicColor: ((Graphic)Subject!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.CanvasGroupAlpha: ((CanvasGroup)Subject!).Alpha = v.X; break;
            case TweenProperty.ImageFillAmount: ((Image)Subject!).FillAmount = v.X; break;
        }
    }

    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- shake and punch -------------------------------------------------------------------

    private void EnsurePoints(int count)
    {
        // Growing drops the old contents, so the caller must fill each point it will use.
        if (Points.Length < count) Points = new Vector3[Math.Max(count, Points.Length * 2)];
    }

    /// <summary>Offsets at the turning points of the shake: zero at both ends, random directions between.</summary>
    private void BuildShake()
    {
        // Ten swings a second for 1 second give 10 segments and 11 points. At least two are
        // needed, or there would be no point between the two zero ends.
        int segments = Math.Max(2, (int)(Vibrato * Duration));
        EnsurePoints(segments + 1);
        PointCount = segments + 1;
        var random = System.Random;
        float limit = Math.Clamp(Randomness, 0f, 180f) * MathUtil.Deg2Rad;
        // Without depth strength the shake stays in the plane and keeps all its strength there.
        bool planar = Strength.Z == 0f;
        var direction = RandomDirection(random, planar);
        Points[0] = Vector3.Zero;
        for (int i = 1; i < segments; i++)
        {
            // Each swing heads roughly back the way it came, within the randomness cone.
            var wanted = RandomDirection(random, planar);
            var back = -direction;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(back, wanted), -1f, 1f));
            // A direction outside the cone is pulled back to its edge: with a limit of 90 degrees
            // and a wanted direction 135 away, it goes two thirds of the way. A limit of 0 gives a
            // back-and-forth on one line.
            direction = angle <= limit || angle < 1e-4f ? wanted : Slerp(back, wanted, limit / angle);
            // With 10 segments the first swing keeps 0.9 of its strength and the ninth 0.1.
            float fade = FadeOut ? 1f - (float)i / segments : 1f;
            Points[i] = direction * Strength * fade;
        }
        Points[segments] = Vector3.Zero;
    }

    private static Vector3 RandomDirection(RandomSource random, bool planar)
    {
        if (!planar) return random.OnUnitSphere;
        float angle = random.Range(0f, 2f * MathF.PI);
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
    }

    /// <summary>
    /// Turns from a towards b by the fraction t of the angle between them; both must be unit
    /// vectors.
    /// </summary>
    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var relative = b - a * dot;
        // Parallel or opposite vectors leave no perpendicular part to define a plane of rotation,
        // and normalizing it would divide by almost zero.
        if (relative.LengthSquared() < 1e-10f) return a;
        relative = Vector3.Normalize(relative);
        return a * MathF.Cos(theta) + relative * MathF.Sin(theta);
    }

    private Vector3 ShakeOffset(float p)
    {
        int segments = PointCount - 1;
        if (segments <= 0) return Vector3.Zero;
        float f = MathUtil.Clamp01(p) * segments;
        // At p = 1 the product equals the segment count; the cap keeps i + 1 inside the used
        // points and makes the blend land on the final zero. For p = 0.25 and 10 segments, f is
        // 2.5, halfway between points 2 and 3.
        int i = Math.Min((int)f, segments - 1);
        return Vector3.Lerp(Points[i], Points[i + 1], f - i);
    }

    /// <summary>Swings out to the full punch and back, each swing smaller; backward swings scaled by the elasticity.</summary>
    private float PunchCurve(float p)
    {
        // Exact zeros at both ends bring the punch back to its start, also when an ease overshoots
        // the 0 to 1 range.
        if (p <= 0f || p >= 1f) return 0f;
        int swings = Math.Max(1, Vibrato);
        // Each swing is half a sine wave, shrunk by the time left. With 10 swings, p = 0.05 gives
        // 0.95 and p = 0.15 gives -0.85, which an elasticity of 0.5 reduces to -0.425.
        float s = MathF.Sin(p * swings * MathF.PI) * (1f - p);
        return s < 0f ? s * Math.Clamp(Elasticity, 0f, 1f) : s;
    }

    // ---- paths -----------------------------------------------------------------------------

    internal void SetPathPoints(ReadOnlySpan<Vector3> waypoints)
    {
        // Slot 0 takes the start position when the tween starts.
        Path ??= new PathCurve();
        Path.Begin(waypoints.Length + 1);
        Path.Add(Vector3.Zero);
        for (int i = 0; i < waypoints.Length; i++) Path.Add(waypoints[i]);
    }

    private void BuildPath()
    {
        // The start is known only now, so the placeholder in slot 0 is replaced before the curve
        // is built; PathType and Closed must be set by this time.
        Path!.SetPoint(0, new Vector3(Start.X, Start.Y, Start.Z));
        Path.Build(PathType, Closed);
    }

    private void ApplyPath(float p)
    {
        var point = Path!.PointAt(p);
        Write(new Vector4(point, 0f));
        // The position is written first and the facing after it, and only when a look-ahead is set
        // and there is a transform to turn.
        if (LookAhead < 0f || Transform is null) return;
        var direction = Path.Heading(p, LookAhead);
        if (Property == TweenProperty.LocalPosition && Transform.Parent is not null)
        {
            // Local path points: turn the heading into world space before looking along it.
            direction = Transform.Parent.TransformDirection(direction);
        }
        // A heading of almost no length has no direction to face, so the last rotation stays.
        if (direction.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(direction));
    }
}
