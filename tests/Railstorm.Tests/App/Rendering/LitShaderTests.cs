using System.Numerics;
using Railstorm.App.Rendering;

namespace Railstorm.Tests.App.Rendering;

public sealed class LitShaderTests
{
    // The shader clamps distance × X + Y to 0..1: nothing at the fog's start, all fog at its end, linear between.
    [Theory]
    [InlineData(80f, 950f, 80f, 0f)]
    [InlineData(80f, 950f, 950f, 1f)]
    [InlineData(80f, 950f, 515f, 0.5f)]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    public void The_fog_line_rises_from_the_start_to_the_end(float start, float end, float distance, float fog)
    {
        var line = LitShader.FogLine(new Vector2(start, end));
        Assert.Equal(fog, distance * line.X + line.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 300f)]
    [InlineData(300f, 100f)]
    [InlineData(float.NaN, 100f)]
    public void A_range_that_does_not_rise_is_no_fog(float start, float end)
    {
        Assert.Equal(Vector2.Zero, LitShader.FogLine(new Vector2(start, end)));
    }
}
