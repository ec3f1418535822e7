/*
 * Loads the shipped map layouts and samples each rail's curve, checking its ends against the level
 * markers and its points against the page.
 */
using Railstorm.Content;
using Railstorm.Engine;

namespace Railstorm.Tests.Content;

public sealed class MapLayoutTests
{
    [Fact]
    public void Every_rail_is_a_bezier_path_from_its_marker_to_the_next_inside_the_page()
    {
        var layouts = ShippedContent.LoadMapLayouts();
        Assert.Equal(5, layouts.chapters.Length);
        foreach (var layout in layouts.chapters)
        {
            for (int r = 0; r < layout.rails.Length; r++)
            {
                var path = new BezierPath2D(layout.RailControlPoints(r));
                Assert.Equal(layout.LevelPoint(r), path.GetPointAtTime(0f));
                Assert.Equal(layout.LevelPoint(r + 1), path.GetPointAtTime(1f));
                // Steps of 0.125 are exact in binary, so t reaches 1 precisely and the end is
                // sampled too.
                for (float t = 0f; t <= 1f; t += 0.125f)
                {
                    var p = path.GetPointAtTime(t);
                    // The page is 1080 by 1920, centred on the origin.
                    Assert.InRange(p.X, -540f, 540f);
                    Assert.InRange(p.Y, -960f, 960f);
                }
            }
            Assert.True(layout.BossPoint.Y > layout.LevelPoint(layout.LevelCount - 1).Y, layout.title);
        }
    }
}
