using System.Numerics;

namespace Railstorm.Content;

/// <summary>
/// One chapter's page of the world map, in page units: 1080 × 1920, origin at the page centre, +y up. Rail i is one
/// cubic bezier (start, handle, handle, end) from level marker i to marker i + 1; the boss marker sits past the last.
/// Points are written as [x, y].
/// </summary>
public sealed class ChapterMapLayout
{
    public string title = "";
    public string theme = "";
    public float[][] levelPoints = [];
    public float[][][] rails = [];
    public float[] bossPoint = [0f, 0f];

    public int LevelCount => levelPoints.Length;

    public Vector2 LevelPoint(int level) => ToVector(levelPoints[level]);

    public Vector2 BossPoint => ToVector(bossPoint);

    /// <summary>The four control points of rail <paramref name="rail"/>, ready for a bezier path.</summary>
    public Vector2[] RailControlPoints(int rail) => rails[rail].Select(ToVector).ToArray();

    internal static Vector2 ToVector(float[] point) => point.Length >= 2 ? new Vector2(point[0], point[1]) : Vector2.Zero;
}
