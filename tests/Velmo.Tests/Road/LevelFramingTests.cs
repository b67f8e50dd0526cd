using System.Numerics;
using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Tests.Road;

public class LevelFramingTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    public void Dispose() => _kit.Dispose();

    public static TheoryData<string, int> Layouts()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "Level1", "Level2", "Level3", "Level4" })
            for (var k = 0; k < 4; k++) data.Add(name, k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_layout_is_framed_to_fill_the_band_between_the_HUD_bars_without_leaving_it(string name, int layout)
    {
        // Guards against a road in the middle third of the screen with cars twenty pixels long, and a bend under the top band's hint.
        var d = LevelDesigns.Get(name)!;
        var l = d.m_Layouts[layout];
        var centre = LevelGeometry.Centre(d, l);
        var (aim, offset) = LevelCameraBuilder.Frame(d, l);
        var eye = centre + offset;
        var forward = Vector3.Normalize(centre + aim - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var tanY = MathF.Tan(LevelCameraBuilder.VerticalFov * MathF.PI / 360f);
        var tanX = tanY * Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        Vector2 OnCanvas(Vector3 p)
        {
            var v = p - eye;
            var depth = Vector3.Dot(v, forward);
            return new((Vector3.Dot(v, right) / depth / tanX + 1f) / 2f * Canvas.ReferenceSize.X, (1f - Vector3.Dot(v, up) / depth / tanY) / 2f * Canvas.ReferenceSize.Y);
        }
        float left = float.MaxValue, rightMost = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (var i = 0; i < LevelGeometry.PointCount(d, l); i++)
        {
            var c = OnCanvas(LevelGeometry.PointOf(d, l, i));
            (left, rightMost, top, bottom) = (MathF.Min(left, c.X), MathF.Max(rightMost, c.X), MathF.Min(top, c.Y), MathF.Max(bottom, c.Y));
        }
        Assert.True(top >= LevelCameraBuilder.Top && bottom <= LevelCameraBuilder.Bottom, $"{name} layout {layout} runs from {top} to {bottom}, out of the band");
        Assert.True(left >= 0f && rightMost <= Canvas.ReferenceSize.X, $"{name} layout {layout} runs from {left} to {rightMost}, off the screen's sides");
        // The road's centre line (half a road's width and more in from its edges) spans most of the
        // band across or down: a loop wider than the band is tall fills it across, a tall one down.
        var wide = (rightMost - left) / Canvas.ReferenceSize.X;
        var tall = (bottom - top) / (LevelCameraBuilder.Bottom - LevelCameraBuilder.Top);
        Assert.True(wide >= 0.75f || tall >= 0.85f, $"{name} layout {layout} fills {wide:P0} of the width and {tall:P0} of the band's height");
        // The finish straight, where the cars bunch and the payouts rise, reads large.
        var straight = Vector2.Distance(OnCanvas(LevelGeometry.Ground(d.m_Straight[0])), OnCanvas(LevelGeometry.Ground(d.m_Straight[^1]))) / Canvas.ReferenceSize.X;
        Assert.True(straight >= 0.45f, $"{name} layout {layout}'s finish straight spans {straight:P0} of the width");
    }
}
