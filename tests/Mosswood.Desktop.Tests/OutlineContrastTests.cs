using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

public class OutlineContrastTests
{
    private static float Luma(SKColor c) => (0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue) / 255f;

    /// <summary>Points along the straight parts of each hotspot's outline: the line's middle and, just beside
    /// it, the halo, each with the picture beneath as it is without outlines.</summary>
    private static List<(float Line, float Halo, float Art, string Where)> Samples(string stage, bool atWeakestPulse = true)
    {
        var host = RealGame.New(stage);
        // The line pulses: judge it at its faintest.
        for (var i = 0; i < 30 && atWeakestPulse && Hotspots.Pulse(host.Engine.Clock.Time) > 0.6f; i++) host.Step();
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var plain = Fixture.Render(renderer, host.Engine);
        host.Engine.ShowHotspots = true;
        using var shown = Fixture.Render(renderer, host.Engine);
        var list = new List<(float, float, float, string)>();
        foreach (var o in Hotspots.Of(host.Engine))
        {
            var r = o.WorldRect;
            var g = SceneRenderer.HotspotGap;
            var halo = SceneRenderer.LineWidth / 2 + (SceneRenderer.HaloWidth - SceneRenderer.LineWidth) / 4;
            var radius = 16f;
            for (var k = 1; k <= 5; k++)
            {
                var t = k / 6f;
                var x = r.X + radius + (r.Width - 2 * radius) * t;
                var y = r.Y + radius + (r.Height - 2 * radius) * t;
                foreach (var (px, py, hx, hy) in new[]
                {
                    (x, r.Y - g, x, r.Y - g - halo), (x, r.Bottom + g, x, r.Bottom + g + halo),
                    (r.X - g, y, r.X - g - halo, y), (r.Right + g, y, r.Right + g + halo, y),
                })
                {
                    if (r.Width < 2 * radius + 4 && py == r.Y - g) continue;
                    if (r.Height < 2 * radius + 4 && px == r.X - g) continue;
                    var (ix, iy, jx, jy) = ((int)MathF.Round(px), (int)MathF.Round(py), (int)MathF.Round(hx), (int)MathF.Round(hy));
                    if (Math.Min(ix, jx) < 0 || Math.Min(iy, jy) < 0 || Math.Max(ix, jx) >= 1280 || Math.Max(iy, jy) >= 720) continue;
                    list.Add((Luma(shown.GetPixel(ix, iy)), Luma(shown.GetPixel(jx, jy)), Luma(plain.GetPixel(jx, jy)), $"{o.Name} at {ix},{iy}"));
                }
            }
        }
        return list;
    }

    [Theory]
    // The lightest stage, the darkest, and the entrance with its pale door and window box.
    [InlineData("room9_leaf")]
    [InlineData("room6_shelf")]
    [InlineData("scene1")]
    public void The_outline_stands_out_from_light_and_dark_pictures_alike(string stage)
    {
        var samples = Samples(stage);
        Assert.True(samples.Count > 40, $"only {samples.Count} samples");
        foreach (var (line, halo, art, where) in samples)
        {
            // One of the two tones differs from the picture beneath by a clear margin, and the two from each other.
            var contrast = Math.Max(Math.Abs(line - art), Math.Abs(halo - art));
            Assert.True(contrast >= 0.35f, $"{stage}: {where}: line {line:F2}, halo {halo:F2}, picture {art:F2}");
            Assert.True(line - halo >= 0.35f, $"{stage}: {where}: line {line:F2} not lighter than its halo {halo:F2}");
        }
    }

    [Fact]
    public void Captions_inside_outlined_buttons_are_drawn_over_the_outline()
    {
        var host = RealGame.New("room1");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var plain = Fixture.Render(renderer, host.Engine);
        host.Engine.ShowHotspots = true;
        using var shown = Fixture.Render(renderer, host.Engine);
        var caption = host.Find("settings_caption")!.WorldRect;
        // The caption's light letters look as they do without outlines: nothing is drawn across them.
        var letters = 0;
        var changed = 0;
        for (var x = (int)caption.X; x < (int)caption.Right; x++)
            for (var y = (int)caption.Y; y < (int)caption.Bottom; y++)
            {
                // Letters' middles; their soft edges take on what is under them.
                if (Luma(plain.GetPixel(x, y)) < 0.85f) continue;
                letters++;
                if (Math.Abs(Luma(shown.GetPixel(x, y)) - Luma(plain.GetPixel(x, y))) > 0.1f) changed++;
            }
        Assert.True(letters > 40, $"only {letters} letter pixels");
        Assert.True(changed <= letters / 20, $"{changed} of {letters} letter pixels changed");
    }
}
