using System.Numerics;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>
/// Positions of user-interface objects in canvas units (the centre of their rectangle), so screen
/// animations can move them like any other object; objects without a rectangle use their transform.
/// </summary>
public static class CanvasPoint
{
    public static Vector3 Get(Transform _transform)
    {
        var rect = _transform.SceneObject.GetComponent<UIRect>();
        if (rect is null) return _transform.Position;
        var c = rect.Rect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    public static void Set(Transform _transform, Vector3 _position)
    {
        var rect = _transform.SceneObject.GetComponent<UIRect>();
        if (rect is null)
        {
            _transform.Position = _position;
            return;
        }
        var c = rect.Rect.Center;
        // A position is in the element's own lengths, which a scaled layout draws smaller or larger.
        rect.AnchoredPosition += new Vector2(_position.X - c.X, _position.Y - c.Y) / MathF.Max(rect.LengthScale, 1e-4f);
    }
}
