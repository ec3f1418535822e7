using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Destroys its object once its lifetime of game time has passed.</summary>
public class TimedSelfDestruct : Behaviour
{
    public float LifeTime = 1f;
    private float _spawnTime;

    protected override void Awake() => _spawnTime = Time.Now;

    protected override void Update()
    {
        if (Time.Now > _spawnTime + LifeTime) Destroy(GameObject);
    }
}
