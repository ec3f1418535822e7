namespace Railstorm.Game;

/// <summary>An object group of a module, spawned once the train has covered <see cref="objectPositionInterval"/> of the module's segment.</summary>
public struct ObjectOnModule
{
    public int objectID;
    public int objectAmmount;
    public float objectPositionInterval;
}
