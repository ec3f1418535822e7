using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// A particle effect: continuous emission (<see cref="RateOverTime"/> per second) and bursts within cycles of
/// <see cref="Duration"/> seconds, each particle with a lifetime, speed, size and colour picked at birth, pulled by
/// gravity, and coloured and sized over its life. Simulated in Update; the app draws the particles.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderSetMember
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[16];

    // A pooled burst keeps the buffer it grew; the count restarts at zero anyway.
    internal override object? TakeReusableBuffers() => _particles;

    internal override void GiveReusableBuffers(object buffers)
    {
        if (buffers is Particle[] grown && grown.Length > _particles.Length) _particles = grown;
    }

    // Room for what a cycle's bursts and emission hold at once, so a pooled effect's first life grows nothing.
    internal override void PrepareForPool()
    {
        int room = (int)MathF.Ceiling(MathF.Max(RateOverTime, 0f) * MathF.Max(StartLifetime.Max, StartLifetime.Min));
        foreach (var burst in Bursts) room += burst.Count;
        room = Math.Min(room, MaxParticles);
        if (room > _particles.Length) _particles = new Particle[room];
    }
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;

    int IRenderSetMember.RenderSlot { get; set; } = -1;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>A second colour: each particle starts somewhere between <see cref="StartColor"/> and this, if set.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Multiple of <see cref="Gravity"/> pulling along −Y.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public float RateOverTime { get; set; } = 10f;
    public IList<ParticleBurst> Bursts { get; } = new List<ParticleBurst>();
    public int MaxParticles { get; set; } = 1000;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    public float Radius { get; set; } = 0.1f;

    /// <summary>Particles move with the emitter when true; by default they stay where they were born.</summary>
    public bool SimulateInLocalSpace { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (alpha too); null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size multiplier at birth and at death, linear in between.</summary>
    public (float Start, float End) SizeOverLifetime { get; set; } = (1f, 1f);

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Fade particles out close to the camera (sparks and smoke flying past); off for effects meant to be seen up close, such as a muzzle flash.</summary>
    public bool FadeNearCamera { get; set; } = true;

    /// <summary>Destroy the object once the effect stopped and its last particle died (one-shot effects).</summary>
    public bool DestroyWhenFinished { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Still emitting (not stopped, cycle not over).</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Playing or with particles left.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Colour of a particle now: start colour times the colour over life.</summary>
    public Color ColorOf(in Particle p) =>
        ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    public float SizeOf(in Particle p)
    {
        var (start, end) = SizeOverLifetime;
        return p.StartSize * MathUtil.LerpUnclamped(start, end, MathUtil.Clamp01(p.NormalizedAge));
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulateInLocalSpace ? Transform.TransformPoint(p.Position) : p.Position;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => GameObject.Runtime.GetSystem<RenderWorld>().Add(this);

    protected override void OnDisable() => GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);

    /// <summary>Starts (or restarts) a cycle; live particles stay.</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        FireBurstsUpTo(0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var random = GameObject.Runtime.Random;
        for (int i = 0; i < count && _count < MaxParticles; i++) Spawn(random);
    }

    protected override void Update()
    {
        var time = GameObject.Runtime.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Age(deltaTime);
        if (_playing && _emitting) EmitOver(deltaTime);
        if (_playing && !_emitting && _count == 0) _playing = false;
        if (DestroyWhenFinished && !IsAlive) Destroy(GameObject);
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    private void EmitOver(float dt)
    {
        var random = GameObject.Runtime.Random;
        float remaining = dt;
        while (remaining > 0f)
        {
            float step = MathF.Min(remaining, MathF.Max(Duration - _cycleTime, 0f));
            _emitDebt += RateOverTime * step;
            int whole = (int)_emitDebt;
            _emitDebt -= whole;
            for (int i = 0; i < whole && _count < MaxParticles; i++) Spawn(random);
            _cycleTime += step;
            remaining -= step;
            FireBurstsUpTo(_cycleTime);
            if (_cycleTime >= Duration)
            {
                if (!Looping)
                {
                    _emitting = false;
                    return;
                }
                _cycleTime = 0f;
                _nextBurst = 0;
                FireBurstsUpTo(0f);
                if (Duration <= 0f) return;
            }
        }
    }

    private void FireBurstsUpTo(float cycleTime)
    {
        var bursts = Bursts;
        var random = GameObject.Runtime.Random;
        // Bursts are taken in list order; keep them sorted by time.
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= cycleTime)
        {
            for (int i = 0; i < bursts[_nextBurst].Count && _count < MaxParticles; i++) Spawn(random);
            _nextBurst++;
        }
    }

    private void Spawn(RandomSource random)
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 16)));
        Vector3 direction;
        Vector3 offset;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = random.OnUnitSphere;
                offset = random.InsideUnitSphere * Radius;
                break;
            case ParticleShape.SphereShell:
                direction = random.OnUnitSphere;
                offset = direction * Radius;
                break;
            default:
            {
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                var disc = random.InsideUnitCircle;
                direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                offset = new Vector3(disc.X, disc.Y, 0f) * Radius;
                break;
            }
        }
        Vector3 position;
        if (SimulateInLocalSpace)
        {
            position = offset;
        }
        else
        {
            direction = Transform.TransformDirection(direction);
            position = Transform.TransformPoint(offset);
        }
        var color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, random.Value) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Pick(random),
            Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-3f),
            StartSize = StartSize.Pick(random),
            StartColor = color,
        };
    }
}
