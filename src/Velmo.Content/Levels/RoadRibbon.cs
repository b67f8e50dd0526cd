using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Draws a spline as a flat road ribbon with edge stripes, rebuilt whenever the spline changes (while a road morphs).</summary>
public sealed class RoadRibbon : Component
{
    public Spline? Spline;
    public float Width = 3.2f;
    public Color Surface = Color.FromHex(0x4A4F5C);
    public Color Edge = Color.White;
    /// <summary>Distance between cross-sections, in world units.</summary>
    public float Step = 0.8f;
    public float Lift = 0.02f;

    private readonly Mesh _mesh = new();
    private int _builtVersion = -1;
    private float _builtLength = -1f;

    protected override void OnEnable()
    {
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
    }

    protected override void OnAfterFrame()
    {
        if (Spline is null) return;
        var length = Spline.Length;
        if (Spline.Version == _builtVersion && length == _builtLength) return;
        _builtVersion = Spline.Version;
        _builtLength = length;
        Build(length);
    }

    private void Build(float length)
    {
        if (length <= 0f) return;
        var sections = Math.Max(2, (int)(length / Step));
        if (!Spline!.Closed) sections++;
        // Per section: edge-out, edge-in, centre-in, centre-in, edge-in, edge-out (left to right), six vertices.
        const int perSection = 6;
        var count = sections * perSection;
        if (_mesh.Vertices.Length != count)
        {
            _mesh.Vertices = new Vector3[count];
            _mesh.Colors = new Color[count];
            var quads = (Spline.Closed ? sections : sections - 1) * 5;
            _mesh.Indices = new ushort[quads * 6];
        }
        var half = Width / 2f;
        var stripe = Width * 0.07f;
        for (var s = 0; s < sections; s++)
        {
            var d = Spline.Closed ? length * s / sections : length * s / (sections - 1);
            var p = Spline.GetPointAtDistance(d) + new Vector3(0f, Lift, 0f);
            var t = Spline.GetTangentAtDistance(d);
            var side = Vector3.Cross(Vector3.UnitY, t);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            var b = s * perSection;
            float[] offsets = [-half, -half + stripe, -half + stripe, half - stripe, half - stripe, half];
            for (var k = 0; k < perSection; k++)
            {
                _mesh.Vertices[b + k] = p + side * offsets[k];
                _mesh.Colors[b + k] = k is 0 or 5 || (k is 1 or 4) ? Edge : Surface;
            }
            _mesh.Colors[b + 1] = Edge;
            _mesh.Colors[b + 2] = Surface;
            _mesh.Colors[b + 3] = Surface;
            _mesh.Colors[b + 4] = Edge;
        }
        var i = 0;
        var segments = Spline.Closed ? sections : sections - 1;
        for (var s = 0; s < segments; s++)
        {
            var a = s * perSection;
            var c = (s + 1) % sections * perSection;
            for (var k = 0; k < perSection - 1; k++)
            {
                // Skip the zero-width joins between stripe and surface.
                if (k == 1 || k == 3) { Quad(a + k, a + k + 1, c + k + 1, c + k, ref i, degenerate: true); continue; }
                Quad(a + k, a + k + 1, c + k + 1, c + k, ref i, degenerate: false);
            }
        }
        _mesh.RecalculateNormals();
    }

    private void Quad(int a, int b, int c, int d, ref int i, bool degenerate)
    {
        var idx = _mesh.Indices;
        // Counter-clockwise seen from above.
        idx[i++] = (ushort)a; idx[i++] = (ushort)d; idx[i++] = (ushort)c;
        idx[i++] = (ushort)a; idx[i++] = (ushort)c; idx[i++] = (ushort)b;
        if (degenerate) { /* zero-area strip between stripe and surface: harmless */ }
    }
}
