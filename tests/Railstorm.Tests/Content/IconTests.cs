/*
 * Checks the icon catalogue and the template names without starting a host. Icons are compared by
 * their raw pixels: by hash to find two that look alike, and byte by byte to show that background
 * drawing gives the same picture as a direct draw.
 */
using Railstorm.Content;

namespace Railstorm.Tests.Content;

public sealed class IconTests
{
    [Fact]
    public void Every_icon_draws_a_distinct_picture_at_96_px()
    {
        var seen = new Dictionary<string, string>();
        foreach (string name in IconCatalog.Names)
        {
            var image = IconCatalog.Draw(name, 96);
            Assert.Equal((96, 96), (image.Width, image.Height));
            int opaque = 0;
            // Every fourth byte from index 3 is a pixel's alpha, and above 128 counts as opaque.
            for (int i = 3; i < image.Rgba.Length; i += 4) if (image.Rgba[i] > 128) opaque++;
            // A silhouette is the weapon alone on a clear ground; every other icon fills its badge.
            float least = name.EndsWith(Railstorm.Game.SelectionSkin.SilhouetteSuffix, StringComparison.Ordinal) ? 0.04f : 0.15f;
            // Of 9216 pixels, a silhouette needs at least 369 opaque and any other icon 1383.
            Assert.InRange(opaque / (96f * 96f), least, 1f);

            string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(image.Rgba));
            Assert.False(seen.TryGetValue(hash, out var twin), $"{name} looks the same as {twin}");
            seen[hash] = name;
        }
        Assert.Throws<KeyNotFoundException>(() => IconCatalog.Draw("Icon.Nothing"));
    }

    [Fact]
    public void Icons_drawn_on_worker_threads_match_a_draw_on_this_one_and_are_drawn_once()
    {
        IconCatalog.DrawAllInBackground();
        foreach (string name in IconCatalog.Names)
        {
            var shared = IconCatalog.Drawn(name);
            // The same instance twice means the second request did not draw again.
            Assert.Same(shared, IconCatalog.Drawn(name));
            Assert.True(IconCatalog.Draw(name).Rgba.AsSpan().SequenceEqual(shared.Rgba), $"{name} drawn in the background differs");
        }
    }

    [Fact]
    public void Template_names_are_unique()
    {
        Assert.Equal(TemplateNames.All.Count, TemplateNames.All.Distinct(StringComparer.Ordinal).Count());
        Assert.True(TemplateNames.Contains(TemplateNames.GasStation));
        // Lookup is case-sensitive.
        Assert.False(TemplateNames.Contains("gasstation"));
    }
}
