using System.Numerics;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>The camera as this frame draws it: placement, projection and the culling tests that follow.</summary>
internal readonly struct WorldView
{
    public readonly Vector3 Eye;
    public readonly Vector3 Forward;
    public readonly Vector3 Up;
    public readonly Vector3 Right;
    public readonly bool Orthographic;
    public readonly float Near;
    public readonly float Far;
    public readonly float TanX;
    public readonly float TanY;
    public readonly float HalfWidth;
    public readonly float HalfHeight;
    /// <summary>Where the centre line lands in the view (-1 to 1): the camera's lens shift.</summary>
    public readonly Vector2 Shift;
    // A shifted view is lopsided; culling tests the wider side on both, which keeps every shape it should.
    private readonly float _cullTanX;
    private readonly float _cullTanY;
    private readonly float _sideScaleX;
    private readonly float _sideScaleY;

    private WorldView(Camera camera, float aspect)
    {
        var t = camera.Transform;
        Eye = t.Position;
        Forward = Vector3.Normalize(t.Forward);
        Up = Vector3.Normalize(t.Up);
        Right = Vector3.Normalize(t.Right);
        Orthographic = camera.Orthographic;
        Near = camera.NearClip > 0f ? camera.NearClip : 0.01f;
        Far = camera.FarClip > Near ? camera.FarClip : Near + 1000f;
        aspect = camera.AspectOverride is { } a && a > 0f ? a : aspect;
        TanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        TanX = TanY * aspect;
        HalfHeight = MathF.Max(camera.OrthographicSize, 1e-4f);
        HalfWidth = HalfHeight * aspect;
        Shift = new Vector2(Math.Clamp(camera.LensShift.X, -1f, 1f), Math.Clamp(camera.LensShift.Y, -1f, 1f));
        _cullTanX = TanX * (1f + MathF.Abs(Shift.X));
        _cullTanY = TanY * (1f + MathF.Abs(Shift.Y));
        _sideScaleX = 1f / MathF.Sqrt(1f + _cullTanX * _cullTanX);
        _sideScaleY = 1f / MathF.Sqrt(1f + _cullTanY * _cullTanY);
    }

    public static WorldView Of(Camera camera, float aspect) => new(camera, aspect);

    /// <summary>Whether a sphere lies wholly outside the view volume.</summary>
    public bool Culls(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        var z = Vector3.Dot(d, Forward);
        if (z + radius < Near || z - radius > Far) return true;
        var x = MathF.Abs(Vector3.Dot(d, Right));
        var y = MathF.Abs(Vector3.Dot(d, Up));
        if (Orthographic) return x - radius > HalfWidth * (1f + MathF.Abs(Shift.X)) || y - radius > HalfHeight * (1f + MathF.Abs(Shift.Y));
        return (x - z * _cullTanX) * _sideScaleX > radius || (y - z * _cullTanY) * _sideScaleY > radius;
    }

    /// <summary>
    /// Where a point lands in the view (-1 to 1 across, y up) and what share of the view's height
    /// one world unit takes there; false behind the camera or well outside the view.
    /// </summary>
    public bool Project(Vector3 point, out Vector2 ndc, out float unitsToHeight)
    {
        var d = point - Eye;
        var z = Vector3.Dot(d, Forward);
        var x = Vector3.Dot(d, Right);
        var y = Vector3.Dot(d, Up);
        ndc = default;
        unitsToHeight = 0f;
        if (z < Near || z > Far) return false;
        ndc = (Orthographic ? new Vector2(x / HalfWidth, y / HalfHeight) : new Vector2(x / (z * TanX), y / (z * TanY))) + Shift;
        unitsToHeight = Orthographic ? 0.5f / HalfHeight : 0.5f / (z * TanY);
        return MathF.Abs(ndc.X) < 1.5f && MathF.Abs(ndc.Y) < 1.5f;
    }

    /// <summary>Whether a surface at <paramref name="point"/> with this normal turns towards the camera.</summary>
    public bool Faces(Vector3 point, Vector3 normal)
        => Vector3.Dot(normal, Orthographic ? Forward : point - Eye) < 0f;
}
