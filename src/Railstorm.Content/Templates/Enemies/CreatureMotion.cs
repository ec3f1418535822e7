using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// Moves a creature's parts from its animator: legs swing and the body bobs with "MoveSpeed", attacks lunge, hits
/// jolt, "Death" topples it over and sinks it. Reads <see cref="Drive"/> for movement and actions (a group's figures
/// share one) and <see cref="Animator"/> for its own death.
/// </summary>
public sealed class CreatureMotion : Behaviour
{
    public Animator? Animator;
    public Animator? Drive;
    public Transform? Body;
    public Transform[] Legs = [];
    public float StrideRate = 1.4f;
    public float StrideAngle = 35f;
    public float BobHeight = 0.08f;
    public float LungeDistance = 0.5f;
    /// <summary>Degrees it rolls about its forward axis when it dies: positive falls to its left, negative to its right.</summary>
    public float FallRoll = 85f;
    public float FallSeconds = 0.45f;

    private Vector3 _bodyRest;
    private Quaternion _rootRest;
    private Quaternion[] _legRest = [];
    private float _phase;
    private float _lunge;
    private float _jolt;
    /// <summary>
    /// Negative while alive; from 0 upwards it counts the seconds since death.
    /// </summary>
    private float _death = -1f;
    private bool? _falling;
    private Animator? _subscribedDrive;
    private Animator? _subscribedOwn;

    protected override void Start()
    {
        if (Body.IsAlive()) _bodyRest = Body.LocalPosition;
        _rootRest = Transform.LocalRotation;
        _legRest = Legs.Select(l => l.LocalRotation).ToArray();
        _subscribedDrive = Drive ?? Animator;
        if (_subscribedDrive.IsAlive()) _subscribedDrive.Changed += OnChanged;
        // Subscribing twice to the same animator would run OnChanged twice for one change.
        if (Animator.IsAlive() && Animator != _subscribedDrive)
        {
            _subscribedOwn = Animator;
            Animator.Changed += OnChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedDrive is not null) _subscribedDrive.Changed -= OnChanged;
        if (_subscribedOwn is not null) _subscribedOwn.Changed -= OnChanged;
    }

    private void OnChanged(AnimatorChange change)
    {
        switch (change.Name)
        {
            case "Attack1" or "Attack2" or "Attack3" or "Attack":
                // Above 1 the sine in Update is negative, so 1.6 first pulls the body back and
                // lunges once the value drops below 1. It decays by 5 a second: 0.32 s in all,
                // against 0.2 s for "Attack1".
                _lunge = change.Name == "Attack1" ? 1f : 1.6f;
                break;
            case "OnDamaged":
                _jolt = 1f;
                break;
            case "Death" when change.BoolValue && _death < 0f:
                _death = 0f;
                break;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_death >= 0f)
        {
            // Tip over sideways, then sink into the ground.
            _death += dt;
            float fall = MathUtil.Clamp01(_death / MathF.Max(FallSeconds, 0.01f));
            // A figure thrown off as a loose body tumbles by itself.
            if ((_falling ??= GetComponent<Rigidbody>() is not null) == true) return;
            Transform.LocalRotation = _rootRest * MathUtil.Euler(0f, 0f, FallRoll * fall * fall);
            if (Body.IsAlive()) Body.LocalPosition = _bodyRest - new Vector3(0f, MathF.Max(0f, _death - FallSeconds - 0.35f) * 0.9f, 0f);
            return;
        }

        float speed = Drive.IsAlive() ? Drive.GetFloat("MoveSpeed") : Animator.IsAlive() ? Animator.GetFloat("MoveSpeed") : 0f;
        float gait = MathUtil.Clamp01(speed / 6f);
        _phase += dt * StrideRate * MathF.Max(speed, 0.5f);
        float swing = MathF.Sin(_phase) * StrideAngle * gait;
        for (int i = 0; i < Legs.Length && i < _legRest.Length; i++)
        {
            if (Legs[i].IsAlive()) Legs[i].LocalRotation = _legRest[i] * MathUtil.Euler(i % 2 == 0 ? swing : -swing, 0f, 0f);
        }

        _lunge = MathF.Max(0f, _lunge - dt * 5f);
        _jolt = MathF.Max(0f, _jolt - dt * 8f);
        if (Body.IsAlive())
        {
            float bob = MathF.Abs(MathF.Sin(_phase)) * BobHeight * (0.3f + gait);
            float lunge = MathF.Sin(_lunge * MathF.PI) * LungeDistance;
            float jolt = MathF.Sin(_jolt * 20f) * 0.08f * _jolt;
            Body.LocalPosition = _bodyRest + new Vector3(jolt, bob, lunge - 0.15f * _jolt);
        }
    }
}
