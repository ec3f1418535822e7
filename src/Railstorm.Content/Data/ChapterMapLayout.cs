using System.Numerics;

namespace Railstorm.Content;

/// <summary>
/// One chapter's page of the world map, in page units: 1080 × 1920, origin at the page centre, +y up. Rail i is one
/// cubic bezier (start, handle, handle, end) from level marker i to marker i + 1; the boss marker sits past the last,
/// joined to it by the boss rail.
/// Points are written as [x, y].
/// </summary>
public sealed class ChapterMapLayout
{
    public string title = "";
    public string theme = "";
    public float[][] levelPoints = [];
    public float[][][] rails = [];
    public float[][] bossRail = [];
    public float[] bossPoint = [0f, 0f];

    public int LevelCount => levelPoints.Length;

    public Vector2 LevelPoint(int level) => ToVector(levelPoints[level]);

    public Vector2 BossPoint => ToVector(bossPoint);

    /// <summary>The rail from the last level marker to the boss; without one in the data, a straight run between them.</summary>
    public Vector2[] BossRailControlPoints()
    {
        if (bossRail.Length == 4) return bossRail.Select(ToVector).ToArray();
        var from = LevelCount > 0 ? LevelPoint(LevelCount - 1) : BossPoint;
        var to = BossPoint;
        return [from, Vector2.Lerp(from, to, 1f / 3f), Vector2.Lerp(from, to, 2f / 3f), to];
    }

    /// <summary>The four control points of rail <paramref name="rail"/>, ready for a bezier path.</summary>
    public Vector2[] RailControlPoints(int rail) => rails[rail].Select(ToVector).ToArray();

    internal static Vector2 ToVector(float[] point) => point.Length >= 2 ? new Vector2(point[0], point[1]) : Vector2.Zero;
}
