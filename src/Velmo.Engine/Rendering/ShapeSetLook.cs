namespace Velmo.Engine;

/// <summary>
/// What a kind of object looks like, made once and shared by every object of that kind (a car
/// level's body, cabin, bumper and wheels): each object then carries only its colour and its place.
/// </summary>
public sealed class ShapeSetLook(string name, IReadOnlyList<ShapePart> parts)
{
    public string Name { get; } = name;
    public IReadOnlyList<ShapePart> Parts { get; } = parts;

    public override string ToString() => Name;
}
