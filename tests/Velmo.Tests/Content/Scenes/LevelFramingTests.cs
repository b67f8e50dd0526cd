using System.Numerics;
using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Tests.Road;

public class LevelFramingTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Every layout of every map, on the portrait canvas (width 0) and on landscape canvases from the
    /// narrowest to 21:9, and the narrowest at the smallest interface scale (a taller canvas).
    /// </summary>
    public static TheoryData<string, int, float, float> Layouts()
    {
        var data = new TheoryData<string, int, float, float>();
        var small = Canvas.LandscapeHeight / Display.MinUiScale;
        foreach (var name in new[] { "Level1", "Level2", "Level3", "Level4" })
            for (var k = 0; k < 4; k++)
                foreach (var (width, height) in new[] { (0f, 0f), (LandscapeLayout.NarrowestWidth, Canvas.LandscapeHeight), (1920f, Canvas.LandscapeHeight), (2520f, Canvas.LandscapeHeight), (small * Canvas.LandscapeAspect, small) })
                    data.Add(name, k, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_layout_is_framed_to_fill_the_band_between_the_HUD_bars_without_leaving_it(string name, int layout, float landscapeWidth, float landscapeHeight)
    {
        // Guards against a road in the middle third of the screen with cars twenty pixels long, a bend under the top band's hint, and a landscape road under the cards' corner.
        var d = LevelDesigns.Get(_kit.Engine, name)!;
        var l = d.m_Layouts[layout];
        var landscape = landscapeWidth > 0f;
        var centre = LevelGeometry.Centre(d, l);
        var (aim, offset) = LevelCameraBuilder.Frame(d, l, landscape ? LevelCameraBuilder.Landscape : LevelCameraBuilder.Portrait);
        var eye = centre + offset;
        var forward = Vector3.Normalize(centre + aim - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // The canvas as the window draws it: its own aspect, and in landscape the lens shifted to the band's middle.
        var size = landscape ? new Vector2(landscapeWidth, landscapeHeight) : Canvas.ReferenceSize;
        var shift = landscape ? LevelCameraBuilder.LandscapeShift(landscapeWidth) : 0f;
        var band = landscape ? LandscapeLayout.Band(landscapeWidth, landscapeHeight) : new RectF(0f, LevelCameraBuilder.Top, size.X, LevelCameraBuilder.Bottom - LevelCameraBuilder.Top);
        var tanY = MathF.Tan(LevelCameraBuilder.VerticalFov * MathF.PI / 360f);
        var tanX = tanY * size.X / size.Y;
        Vector2 OnCanvas(Vector3 p)
        {
            var v = p - eye;
            var depth = Vector3.Dot(v, forward);
            return new((Vector3.Dot(v, right) / depth / tanX + shift + 1f) / 2f * size.X, (1f - Vector3.Dot(v, up) / depth / tanY) / 2f * size.Y);
        }
        float left = float.MaxValue, rightMost = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (var i = 0; i < LevelGeometry.PointCount(d, l); i++)
        {
            var c = OnCanvas(LevelGeometry.PointOf(d, l, i));
            (left, rightMost, top, bottom) = (MathF.Min(left, c.X), MathF.Max(rightMost, c.X), MathF.Min(top, c.Y), MathF.Max(bottom, c.Y));
        }
        Assert.True(top >= band.Y && bottom <= band.Bottom, $"{name} layout {layout} runs from {top} to {bottom}, out of the band");
        Assert.True(left >= band.X && rightMost <= band.Right, $"{name} layout {layout} runs from {left} to {rightMost}, off the band's sides {band.X} to {band.Right}");
        // The road's centre line (half a road's width and more in from its edges) spans most of the
        // band across or down: a loop wider than the band is tall fills it across, a tall one down.
        // A landscape band is measured at its narrowest, where the frame is made.
        var across = landscape ? LevelCameraBuilder.Landscape.Width - 2f * LevelCameraBuilder.Landscape.Side : size.X;
        var wide = (rightMost - left) / across;
        var tall = (bottom - top) / (landscape ? (LevelCameraBuilder.Landscape.Bottom - LevelCameraBuilder.Landscape.Top) * size.Y / Canvas.LandscapeHeight : band.Height);
        // The landscape band is about as wide as a loop, so the road's own margins show on both sides of the fit.
        var (wideEnough, tallEnough) = landscape ? (0.7f, 0.8f) : (0.75f, 0.85f);
        Assert.True(wide >= wideEnough || tall >= tallEnough, $"{name} layout {layout} fills {wide:P0} of the width and {tall:P0} of the band's height");
        // The finish straight, where the cars bunch and the payouts rise, reads large.
        var straight = Vector2.Distance(OnCanvas(LevelGeometry.Ground(d.m_Straight[0])), OnCanvas(LevelGeometry.Ground(d.m_Straight[^1]))) / across;
        Assert.True(straight >= 0.45f, $"{name} layout {layout}'s finish straight spans {straight:P0} of the width");
    }
}
