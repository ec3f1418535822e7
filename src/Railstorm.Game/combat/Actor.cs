/*
 * Adds the combatant to the scene's ActorsManager list on start and removes it on destroy.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A combatant: its team and the point others aim at.</summary>
public class Actor : Behaviour
{
    public int Affiliation;
    public Transform? AimPoint;
    private ActorsManager? m_ActorsManager;

    protected override void Start()
    {
        m_ActorsManager = SceneManager.FindObjectOfType<ActorsManager>();
        // The Contains check keeps this actor from being listed twice; without a live manager,
        // nothing is registered.
        if (m_ActorsManager.IsAlive() && !m_ActorsManager.Actors.Contains(this)) m_ActorsManager.Actors.Add(this);
    }

    protected override void OnDestroy()
    {
        if (m_ActorsManager.IsAlive()) m_ActorsManager.Actors.Remove(this);
    }
}
