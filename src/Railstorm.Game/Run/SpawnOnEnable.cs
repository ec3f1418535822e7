using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Creates objects when enabled, but only while the train is out on the track.</summary>
public class SpawnOnEnable : Behaviour
{
    public Template? ObjectToSpawn;
    public int spawnCount = 1;

    protected override void OnEnable()
    {
        if (ObjectToSpawn is null || !GameManager.IsPlayerOnStation) return;
        for (int i = 0; i < spawnCount; i++)
        {
            var offset = new Vector3(Rng.Range(-1, 1), Rng.Range(-1, 1), Rng.Range(-1, 1));
            Instantiate(ObjectToSpawn, Transform.Position + offset, Quaternion.Identity);
        }
    }
}
