/*
 * Hands itself to the listed enemies on Start and answers their questions about its nodes by
 * index. Bad indices and destroyed nodes yield fallback values instead of exceptions.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A loop of nodes that the listed enemies walk while they have no target.</summary>
public class PatrolPath : Behaviour
{
    public List<EnemyController> EnemiesToAssign = new();
    public List<Transform> PathNodes = new();

    protected override void Start()
    {
        foreach (var enemy in EnemiesToAssign)
        {
            if (enemy.IsAlive()) enemy.PatrolPath = this;
        }
    }

    /// <summary>
    /// Gives -1 for a missing node, so callers must test the sign before comparing distances.
    /// </summary>
    public float GetDistanceToNode(Vector3 origin, int destinationNodeIndex)
    {
        if (destinationNodeIndex < 0 || destinationNodeIndex >= PathNodes.Count || !PathNodes[destinationNodeIndex].IsAlive()) return -1f;
        return Vector3.Distance(origin, PathNodes[destinationNodeIndex].Position);
    }

    /// <summary>
    /// The zero fallback looks the same as a node at the world origin.
    /// </summary>
    public Vector3 GetPositionOfPathNode(int nodeIndex)
    {
        if (nodeIndex < 0 || nodeIndex >= PathNodes.Count || !PathNodes[nodeIndex].IsAlive()) return Vector3.Zero;
        return PathNodes[nodeIndex].Position;
    }
}
