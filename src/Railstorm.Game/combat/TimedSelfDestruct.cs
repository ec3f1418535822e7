using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Destroys its object once its lifetime of game time has passed.</summary>
public class TimedSelfDestruct : Behaviour
{
    public float LifeTime = 1f;
    private float m_SpawnTime;

    protected override void Awake() => m_SpawnTime = Time.Now;

    protected override void Update()
    {
        if (Time.Now > m_SpawnTime + LifeTime) Destroy(GameObject);
    }
}
