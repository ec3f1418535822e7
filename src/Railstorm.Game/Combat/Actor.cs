/*
 * Enters the combatant in the scene's ActorsManager on Start and takes it out again on
 * destruction.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A combatant: its team and the point others aim at.</summary>
public class Actor : Behaviour
{
    /// <summary>
    /// The manager files the actor under this value when it joins, so set it before Start.
    /// </summary>
    public int Affiliation;
    public Transform? AimPoint;
    private ActorsManager? _actorsManager;

    protected override void Start()
    {
        _actorsManager = SceneManager.FindObjectOfType<ActorsManager>();
        if (_actorsManager.IsAlive()) _actorsManager.Add(this);
    }

    protected override void OnDestroy()
    {
        if (_actorsManager.IsAlive()) _actorsManager.Remove(this);
    }
}
