using Velmo.Content;
using Velmo.Data;
using Velmo.Engine;

namespace Velmo.Tests.UI;

public sealed class GameIconsTests
{
    [Fact]
    public void Every_icon_the_shop_data_names_is_one_of_the_content_icons_and_names_are_unique()
    {
        // Guards against a designer's icon name (or a renamed icon) leaving a card blank, and two icons answering to one name.
        using var kit = new TestKit(loadBoot: false);
        var items = ShopData.Instance!.m_Items;
        Assert.NotEmpty(items);
        Assert.All(items, item => Assert.NotNull(GameIcons.Named(item.m_Icon)));
        Assert.Equal(GameIcons.All.Count, GameIcons.All.Select(i => i.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.Null(GameIcons.Named("NoSuchIcon"));
    }

    [Fact]
    public void Every_icon_stays_inside_its_square()
    {
        // Guards against an icon drawn over its neighbours because a shape runs outside the square it is given.
        foreach (var icon in GameIcons.All)
        {
            Assert.NotEmpty(icon.Shapes);
            foreach (var s in icon.Shapes)
            {
                float[] points = s.Kind switch
                {
                    IconShapeKind.Box => [s.A, s.B, s.C, s.D],
                    IconShapeKind.Circle => [s.A - s.C, s.B - s.C, s.A + s.C, s.B + s.C],
                    IconShapeKind.Arc => [s.A - s.D, s.B - s.D, s.A + s.D, s.B + s.D],
                    IconShapeKind.Line => [s.A, s.B, s.C, s.D],
                    IconShapeKind.Triangle => [s.A, s.B, s.C, s.D, s.E, s.F],
                    _ => [s.A, s.B, s.C, s.D, s.E, s.F, s.G, s.H],
                };
                Assert.All(points, p => Assert.InRange(p, -0.05f, 1.05f));
            }
        }
    }
}
