using System.Numerics;

namespace Railstorm.Engine;

/// <summary>Queries on the current runtime's walkable surfaces.</summary>
public static class NavMesh
{
    private static NavigationSystem System => Runtime.Current.GetSystem<NavigationSystem>();

    /// <summary>The closest surface point within <paramref name="maxDistance"/> of <paramref name="position"/>.</summary>
    public static bool SamplePosition(Vector3 position, out Vector3 result, float maxDistance) => System.SamplePosition(position, out result, maxDistance);

    /// <summary>Corners of the path between two points (both ends included); false when no complete path exists.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => System.CalculatePath(from, to, corners);
}
