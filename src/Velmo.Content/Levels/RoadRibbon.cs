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
    /// <summary>Side walls from the edges down to this height (a ramp's solid body); NaN draws none.</summary>
    public float SkirtBottom = float.NaN;
    public Color Skirt = Color.FromHex(0x7A6E62);
    /// <summary>Length of the bands the surface alternates with <see cref="Band"/> along the way (warning stripes); 0 draws none.</summary>
    public float BandLength;
    public Color Band = Color.FromHex(0xFFC93C);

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
        // Per section: edge-out, edge-in, centre-in, centre-in, edge-in, edge-out (left to right), six vertices,
        // then with skirts the left and right edges twice more: at the deck and at the bottom.
        const int perSection = 6;
        var skirts = !float.IsNaN(SkirtBottom);
        var deck = sections * perSection;
        var count = deck + (skirts ? sections * 8 : 0);
        var segmentCount = Spline.Closed ? sections : sections - 1;
        if (_mesh.Vertices.Length != count)
        {
            _mesh.Vertices = new Vector3[count];
            _mesh.Colors = new Color[count];
            // Each wall is drawn from both sides, so it shows whichever side the camera is on.
            var quads = segmentCount * (5 + (skirts ? 4 : 0));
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
            var surface = BandLength > 0f && (int)(d / BandLength) % 2 == 1 ? Band : Surface;
            _mesh.Colors[b + 1] = Edge;
            _mesh.Colors[b + 2] = surface;
            _mesh.Colors[b + 3] = surface;
            _mesh.Colors[b + 4] = Edge;
            if (!skirts) continue;
            // Each wall twice, one copy per face, so the two faces keep their own normals.
            var w = deck + s * 8;
            var left = p - side * half;
            var right = p + side * half;
            for (var copy = 0; copy < 8; copy += 4)
            {
                _mesh.Vertices[w + copy] = left;
                _mesh.Vertices[w + copy + 1] = left with { Y = SkirtBottom };
                _mesh.Vertices[w + copy + 2] = right;
                _mesh.Vertices[w + copy + 3] = right with { Y = SkirtBottom };
            }
            for (var k = 0; k < 8; k++) _mesh.Colors[w + k] = Skirt;
        }
        var i = 0;
        var segments = segmentCount;
        for (var s = 0; s < segments && skirts; s++)
        {
            var a = deck + s * 8;
            var c = deck + (s + 1) % sections * 8;
            Quad(a, a + 1, c + 1, c, ref i, degenerate: false);
            Quad(a + 4, c + 4, c + 5, a + 5, ref i, degenerate: false);
            Quad(a + 2, a + 3, c + 3, c + 2, ref i, degenerate: false);
            Quad(a + 6, c + 6, c + 7, a + 7, ref i, degenerate: false);
        }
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
