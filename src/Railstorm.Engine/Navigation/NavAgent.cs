using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Moves its object over the enabled <see cref="NavSurface"/>s towards a destination: A* over the polygons, then the
/// corridor is straightened from the agent's current position every frame, so the next corner is always one it can
/// walk to straight and a moving target never leaves it stuck on a corner. Speeds up with
/// <see cref="Acceleration"/>, brakes before the end, turns with <see cref="AngularSpeed"/>. An agent that is not over
/// an enabled surface is off the surface (<see cref="IsOnNavMesh"/> false): it stands still and drops its path until a
/// surface is under it again.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const int MaxCorners = 4;
    private const float AttachDistance = 1f;

    private readonly List<int> _corridor = new();
    private readonly List<int> _links = new();
    private bool _cornersDirty;
    private float _remaining;
    private readonly Vector3[] _corners = new Vector3[MaxCorners];
    private int _cornerCount;
    private int _poly = -1;
    private int _generation = -1;
    private int _goalPoly = -1;
    private Vector3 _goal;
    private Vector3 _destination;
    private Vector3 _position;
    private Vector3 _velocity;
    private int _writtenVersion = -1;
    private bool _hasPath;
    private bool _pathComplete;

    internal NavigationSystem? System;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Change of speed per second, both speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the destination so as not to overshoot it.</summary>
    public bool AutoBraking { get; set; } = true;

    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Half the agent's width: overlapping agents step apart (see <see cref="Avoidance"/>).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Keep clear of other agents.</summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>While set, the agent brakes to a stop and keeps its path.</summary>
    public bool IsStopped { get; set; }

    public bool IsOnNavMesh
    {
        get
        {
            var system = System;
            if (system is null) return false;
            system.EnsureBuilt();
            if (_generation != system.Generation) Relocate(system);
            return _poly >= 0;
        }
    }

    public bool HasPath => _hasPath;

    /// <summary>Whether the current path reaches the destination (false: it ends at the closest reachable point).</summary>
    public bool PathComplete => _hasPath && _pathComplete;

    /// <summary>Paths are planned at once; never pending.</summary>
    public bool PathPending => false;

    /// <summary>The requested destination (the last one accepted by <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public Vector3 Velocity => _velocity;

    /// <summary>Where the agent would go at full speed now.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_cornersDirty && System is not null) UpdateCorners(System);
            return _remaining;
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            if (_cornersDirty && System is not null) UpdateCorners(System);
            return _cornerCount > 0 ? _corners[0] : _position;
        }
    }

    /// <summary>The agent's position on the surface.</summary>
    public Vector3 NextPosition => _position;

    /// <summary>Plans a path to the surface point nearest <paramref name="target"/>. False when the agent is off the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        var system = System;
        if (system is null || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        system.EnsureBuilt();
        SyncFromTransform(system);
        if (!IsOnNavMesh) return false;
        _destination = target;
        int goalPoly = system.FindNearest(target, float.MaxValue, out var goal);
        if (goalPoly < 0) return false;
        // A target that moved within the same polygon only moves the end of the corridor.
        bool sameCorridor = _hasPath && goalPoly == _goalPoly && _corridor.Count > 0 && _corridor[0] == _poly;
        if (!sameCorridor)
        {
            _pathComplete = system.FindCorridor(_poly, _position, goalPoly, goal, _corridor, _links);
            _goalPoly = goalPoly;
        }
        _goal = _pathComplete ? goal : system.ClosestPointOn(_corridor[^1], target);
        _hasPath = true;
        _cornersDirty = true;
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _corridor.Clear();
        _links.Clear();
        _cornerCount = 0;
        _cornersDirty = false;
        _goalPoly = -1;
        _remaining = 0f;
    }

    /// <summary>Moves the agent to the surface point at <paramref name="position"/> at once, dropping its path. False when no surface is there.</summary>
    public bool Warp(Vector3 position)
    {
        var system = System;
        if (system is null) return false;
        system.EnsureBuilt();
        ResetPath();
        _velocity = Vector3.Zero;
        int poly = system.FindNearest(position, AttachDistance, out var onSurface);
        if (poly < 0)
        {
            _poly = -1;
            return false;
        }
        _poly = poly;
        _generation = system.Generation;
        _position = onSurface;
        WriteTransform(true);
        return true;
    }

    internal bool OnSurfaceNow => _poly >= 0 && System is not null && _generation == System.Generation;

    /// <summary>Moves the agent by <paramref name="offset"/> along the surface (crowd separation).</summary>
    internal void Nudge(Vector3 offset)
    {
        var system = System;
        if (system is null || !OnSurfaceNow) return;
        _poly = system.MoveAlongSurface(_poly, _position, _position + offset, out _position);
        WriteTransform(false);
        if (_hasPath)
        {
            TrimCorridor(system);
            _cornersDirty = true;
        }
    }

    internal void Attach()
    {
        var system = System!;
        system.EnsureBuilt();
        _position = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        _writtenVersion = Transform.Version;
        Relocate(system);
    }

    internal void Step(float dt)
    {
        var system = System!;
        SyncFromTransform(system);
        if (!IsOnNavMesh)
        {
            if (_hasPath) ResetPath();
            _velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            return;
        }
        if (dt <= 0f) return;

        if (_hasPath) UpdateCorners(system);
        var desired = Vector3.Zero;
        if (_hasPath && _cornerCount > 0)
        {
            var toCorner = _corners[0] - _position;
            toCorner.Y = 0f;
            float distance = toCorner.Length();
            float speed = Speed;
            if (_remaining <= StoppingDistance)
            {
                speed = 0f;
            }
            else if (AutoBraking && _cornerCount == 1)
            {
                // Brake so the stop lands at the stopping distance.
                float left = _remaining - StoppingDistance;
                speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left));
            }
            if (distance > 1e-5f) desired = toCorner / distance * speed;
        }
        DesiredVelocity = desired;
        if (IsStopped) desired = Vector3.Zero;
        _velocity = MathUtil.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        if (!_hasPath && desired == Vector3.Zero && _velocity.LengthSquared() < 1e-8f) _velocity = Vector3.Zero;

        if (_velocity != Vector3.Zero)
        {
            var step = _velocity * dt;
            // Do not overshoot the corner it heads for.
            if (_hasPath && _cornerCount > 0)
            {
                var toCorner = _corners[0] - _position;
                toCorner.Y = 0f;
                if (step.LengthSquared() > toCorner.LengthSquared() && _cornerCount == 1) step = toCorner;
            }
            var target = _position + step;
            int poly = system.MoveAlongSurface(_poly, _position, target, out var moved);
            var actual = moved - _position;
            _position = moved;
            _poly = poly;
            // Velocity is what really happened: sliding along an edge removes the blocked part.
            var realized = new Vector3(actual.X, 0f, actual.Z) / dt;
            if (realized.LengthSquared() < _velocity.LengthSquared()) _velocity = realized;
            if (_hasPath)
            {
                TrimCorridor(system);
                _cornersDirty = true;
            }
        }
        WriteTransform(false);
        if (UpdateRotation) Turn(dt);
    }

    private void Turn(float dt)
    {
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var target = MathUtil.LookRotation(flat, Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
        _writtenVersion = Transform.Version;
    }

    private void TrimCorridor(NavigationSystem system)
    {
        int index = _corridor.IndexOf(_poly);
        if (index > 0)
        {
            _corridor.RemoveRange(0, index);
            _links.RemoveRange(0, index);
        }
        else if (index < 0 && _corridor.Count > 0 && system.FindLink(_poly, _corridor[0]) is int link and >= 0)
        {
            // Stepped into a neighbour beside the corridor: it simply starts one polygon earlier.
            _corridor.Insert(0, _poly);
            _links.Insert(0, link);
        }
        else if (index < 0)
        {
            // Pushed off its corridor: plan again from here.
            _pathComplete = system.FindCorridor(_poly, _position, _goalPoly, _goal, _corridor, _links);
            if (!_pathComplete && _corridor.Count > 0) _goal = system.ClosestPointOn(_corridor[^1], _destination);
        }
    }

    private void UpdateCorners(NavigationSystem system)
    {
        _cornersDirty = false;
        if (_corridor.Count == 0)
        {
            _cornerCount = 0;
            _remaining = 0f;
            return;
        }
        _cornerCount = system.Funnel(_position, _goal, _links, _corners);
        float remaining = 0f;
        var from = _position;
        for (int i = 0; i < _cornerCount; i++)
        {
            remaining += Vector3.Distance(from, _corners[i]);
            from = _corners[i];
        }
        // Past the corners kept, the rest of the way is at least the straight distance.
        if (_cornerCount == MaxCorners && from != _goal) remaining += Vector3.Distance(from, _goal);
        _remaining = remaining;
    }

    private void SyncFromTransform(NavigationSystem system)
    {
        if (_generation != system.Generation)
        {
            Relocate(system);
        }
        if (Transform.Version != _writtenVersion)
        {
            // Moved by someone else: take the new place as a warp.
            var p = Transform.Position - new Vector3(0f, BaseOffset, 0f);
            _writtenVersion = Transform.Version;
            if (Vector3.DistanceSquared(p, _position) > 1e-8f)
            {
                _position = p;
                Relocate(system);
            }
        }
    }

    private void Relocate(NavigationSystem system)
    {
        _generation = system.Generation;
        int poly = system.FindNearest(_position, AttachDistance, out var onSurface);
        _poly = poly;
        if (poly < 0)
        {
            ResetPath();
            _velocity = Vector3.Zero;
            return;
        }
        _position = onSurface;
        if (_hasPath)
        {
            int goalPoly = system.FindNearest(_destination, float.MaxValue, out var goal);
            if (goalPoly < 0)
            {
                ResetPath();
                return;
            }
            _goalPoly = goalPoly;
            _pathComplete = system.FindCorridor(_poly, _position, goalPoly, goal, _corridor, _links);
            _goal = _pathComplete ? goal : system.ClosestPointOn(_corridor[^1], _destination);
        }
    }

    private void WriteTransform(bool force)
    {
        if (!UpdatePosition && !force) return;
        Transform.Position = _position + new Vector3(0f, BaseOffset, 0f);
        _writtenVersion = Transform.Version;
    }

    protected override void OnEnable() => GameObject.Runtime.GetSystem<NavigationSystem>().Register(this);

    protected override void OnDisable()
    {
        System?.Unregister(this);
        _velocity = Vector3.Zero;
        ResetPath();
        _poly = -1;
    }
}
