using Railstorm.App.Ui;

namespace Railstorm.Tests.App.Ui;

public sealed class UiFontAtlasTests
{
    // Pixels as (grey, alpha) pairs; five pixels leave a tail after the eight-byte words.
    [Theory]
    [InlineData(new byte[] { 255, 0, 255, 7, 255, 128, 255, 255, 255, 1 }, true)]
    [InlineData(new byte[] { 255, 0, 255, 7, 254, 128, 255, 255, 255, 1 }, false)]
    [InlineData(new byte[] { 255, 0, 255, 7, 255, 128, 255, 255, 0, 1 }, false)]
    public void An_atlas_keeps_only_its_coverage_when_its_grey_is_white_throughout(byte[] pairs, bool single)
    {
        var atlas = pairs.ToArray();

        Assert.Equal(single, UiFontAtlas.KeepCoverage(atlas));

        if (single)
        {
            for (int i = 0; i < pairs.Length / 2; i++) Assert.Equal(pairs[2 * i + 1], atlas[i]);
        }
        else
        {
            // Refused before anything was written: the two-channel atlas is uploaded as it was.
            Assert.Equal(pairs, atlas);
        }
    }
}
