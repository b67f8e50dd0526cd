namespace Velmo.Engine;

/// <summary>
/// A small drawing for the user interface, as data: flat shapes in fractions of a square, each in
/// the icon's colour or a shade of it. The content makes its icons; the host draws any of them in the
/// largest square that fits an image. Built once, then only read.
/// </summary>
public sealed class Icon(string name)
{
    private readonly List<IconShape> _shapes = [];

    public string Name { get; } = name;

    /// <summary>The shapes, drawn in order (later ones over earlier ones).</summary>
    public IReadOnlyList<IconShape> Shapes => _shapes;

    public Icon Box(float x0, float y0, float x1, float y1, float radius, IconInk ink = IconInk.Own, float amount = 1f)
        => Add(new IconShape(IconShapeKind.Box, ink, amount, x0, y0, x1, y1, radius));

    public Icon Circle(float x, float y, float radius, IconInk ink = IconInk.Own, float amount = 1f)
        => Add(new IconShape(IconShapeKind.Circle, ink, amount, x, y, radius, 0f));

    public Icon Triangle(float x1, float y1, float x2, float y2, float x3, float y3, IconInk ink = IconInk.Own, float amount = 1f)
        => Add(new IconShape(IconShapeKind.Triangle, ink, amount, x1, y1, x2, y2, x3, y3));

    public Icon Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, IconInk ink = IconInk.Own, float amount = 1f)
        => Add(new IconShape(IconShapeKind.Quad, ink, amount, x1, y1, x2, y2, x3, y3, x4, y4));

    public Icon Line(float x1, float y1, float x2, float y2, float thickness, IconInk ink = IconInk.Own, float amount = 1f)
        => Add(new IconShape(IconShapeKind.Line, ink, amount, x1, y1, x2, y2, thickness));

    public Icon Arc(float x, float y, float inner, float outer, float from, float to, IconInk ink = IconInk.Own, float amount = 1f)
        => Add(new IconShape(IconShapeKind.Arc, ink, amount, x, y, inner, outer, from, to));

    public override string ToString() => Name;

    private Icon Add(IconShape shape)
    {
        _shapes.Add(shape);
        return this;
    }
}
