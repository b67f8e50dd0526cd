using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmo.Desktop.Window;

/// <summary>
/// Flat 2D shapes with soft edges: each outline gets a ring one pixel wide whose outer side fades
/// to nothing, so curves do not show stair steps (multisampling is not to be had everywhere, and
/// costs the whole screen on software OpenGL). Everything goes through raylib's batch as coloured
/// triangles; the point buffers are reused.
/// </summary>
internal static class SmoothShapes
{
    private const float Feather = 1f;
    private const int MaxPoints = 1024;

    private static readonly Vector2[] Loop = new Vector2[MaxPoints];
    private static readonly Vector2[] Hole = new Vector2[MaxPoints];
    private static readonly Vector2[] Inset = new Vector2[MaxPoints];
    private static readonly Vector2[] Outset = new Vector2[MaxPoints];
    private static readonly Vector2[] Faded = new Vector2[MaxPoints];

    public static void RoundedRect(Rectangle r, float radius, RlColor c)
    {
        if (r.Width <= 0f || r.Height <= 0f || c.A == 0) return;
        var n = RoundedLoop(Loop, r.X, r.Y, r.Width, r.Height, radius, Segments(radius));
        Convex(Loop, n, c);
    }

    /// <summary>A band inside the rectangle's edge, <paramref name="thickness"/> wide, following its corners.</summary>
    public static void RoundedOutline(Rectangle r, float radius, float thickness, RlColor c)
    {
        if (r.Width <= 0f || r.Height <= 0f || c.A == 0 || thickness <= 0f) return;
        thickness = MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2f);
        var segments = Segments(radius);
        var n = RoundedLoop(Loop, r.X, r.Y, r.Width, r.Height, radius, segments);
        RoundedLoop(Hole, r.X + thickness, r.Y + thickness, r.Width - 2f * thickness, r.Height - 2f * thickness, radius - thickness, segments);
        Offset(Loop, n, Inset, -Feather / 2f);
        Offset(Hole, n, Outset, Feather / 2f);
        Begin();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Triangle(Inset[i], Outset[i], Outset[j]);
            Triangle(Inset[i], Outset[j], Inset[j]);
        }
        Fringe(Loop, Inset, n, c, outwards: true);
        Fringe(Hole, Outset, n, c, outwards: false);
        End();
    }

    public static void Circle(Vector2 centre, float radius, RlColor c)
    {
        if (radius <= 0f || c.A == 0) return;
        var n = 4 * Segments(radius);
        for (var i = 0; i < n; i++)
        {
            var a = 2f * MathF.PI * i / n;
            Loop[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        Convex(Loop, n, c);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Loop[0] = a;
        Loop[1] = b;
        Loop[2] = c;
        Convex(Loop, 3, color);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor color)
    {
        Loop[0] = a;
        Loop[1] = b;
        Loop[2] = c;
        Loop[3] = d;
        Convex(Loop, 4, color);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Capsule(Vector2 a, Vector2 b, float thickness, RlColor c)
    {
        var r = thickness / 2f;
        var along = b - a;
        if (along.LengthSquared() < 1e-6f)
        {
            Circle(a, r, c);
            return;
        }
        var start = MathF.Atan2(along.Y, along.X) - MathF.PI / 2f;
        var half = 2 * Segments(r);
        var n = 0;
        for (var i = 0; i <= half; i++)
        {
            var t = start + MathF.PI * i / half;
            Loop[n++] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
        }
        for (var i = 0; i <= half; i++)
        {
            var t = start + MathF.PI + MathF.PI * i / half;
            Loop[n++] = a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
        }
        Convex(Loop, n, c);
    }

    /// <summary>A ring between two radii from one angle to another (degrees, clockwise on screen from the right).</summary>
    public static void Band(Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees, RlColor c)
    {
        if (outer <= inner || c.A == 0) return;
        var from = fromDegrees * MathF.PI / 180f;
        var sweep = (toDegrees - fromDegrees) * MathF.PI / 180f;
        var m = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f) * Segments(outer)), 2, MaxPoints / 2 - 1);
        for (var k = 0; k <= m; k++)
        {
            var a = from + sweep * k / m;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Loop[k] = centre + dir * outer;
            Loop[2 * m + 1 - k] = centre + dir * inner;
        }
        var n = 2 * m + 2;
        Offset(Loop, n, Inset, -Feather / 2f);
        Begin();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var k = 0; k < m; k++)
        {
            Triangle(Inset[k], Inset[k + 1], Inset[2 * m - k]);
            Triangle(Inset[k], Inset[2 * m - k], Inset[2 * m + 1 - k]);
        }
        Fringe(Loop, Inset, n, c, outwards: true);
        End();
    }

    /// <summary>A convex outline filled, its edge feathered.</summary>
    private static void Convex(Vector2[] points, int n, RlColor c)
    {
        if (n < 3) return;
        Offset(points, n, Inset, -Feather / 2f);
        Begin();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < n; i++) Triangle(Inset[0], Inset[i], Inset[i + 1]);
        Fringe(points, Inset, n, c, outwards: true);
        End();
    }

    /// <summary>The fading ring between the inset outline and the outline pushed the other way.</summary>
    private static void Fringe(Vector2[] points, Vector2[] inset, int n, RlColor c, bool outwards)
    {
        Offset(points, n, Faded, outwards ? Feather / 2f : -Feather / 2f);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(inset[i]);
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Vertex(Faded[i]);
            Vertex(Faded[j]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(inset[i]);
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Vertex(Faded[j]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(inset[j]);
        }
    }

    /// <summary>
    /// Moves each point of a closed outline along its corner's mitre: outwards for a positive
    /// <paramref name="distance"/>. Repeated points (a pill's meeting corners) borrow their neighbours' edges.
    /// </summary>
    private static void Offset(Vector2[] points, int n, Vector2[] result, float distance)
    {
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        var outward = area > 0f ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var before = EdgeNormal(points, n, i, -1, outward);
            var after = EdgeNormal(points, n, i, 1, outward);
            var mitre = (before + after) / MathF.Max(0.3f, 1f + Vector2.Dot(before, after));
            result[i] = points[i] + mitre * distance;
        }
    }

    private static Vector2 EdgeNormal(Vector2[] points, int n, int at, int step, float outward)
    {
        for (var k = 1; k < n; k++)
        {
            var other = points[((at + step * k) % n + n) % n];
            var d = step > 0 ? other - points[at] : points[at] - other;
            var length = d.Length();
            if (length > 1e-3f) return new Vector2(d.Y, -d.X) / length * outward;
        }
        return Vector2.Zero;
    }

    /// <summary>A rectangle's outline with quarter circles of <paramref name="radius"/> at its corners; returns the point count.</summary>
    private static int RoundedLoop(Vector2[] points, float x, float y, float w, float h, float radius, int segments)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        var n = 0;
        Corner(points, ref n, x + w - radius, y + radius, radius, -90f, segments);
        Corner(points, ref n, x + w - radius, y + h - radius, radius, 0f, segments);
        Corner(points, ref n, x + radius, y + h - radius, radius, 90f, segments);
        Corner(points, ref n, x + radius, y + radius, radius, 180f, segments);
        return n;
    }

    private static void Corner(Vector2[] points, ref int n, float cx, float cy, float radius, float fromDegrees, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDegrees + 90f * i / segments) * MathF.PI / 180f;
            points[n++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
    }

    /// <summary>Segments per quarter circle so the polygon strays under a fifth of a pixel from the true curve.</summary>
    private static int Segments(float radius)
    {
        if (radius < 1f) return 1;
        var step = 2f * MathF.Acos(MathF.Max(0f, 1f - 0.2f / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 1, 48);
    }

    private static void Begin()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
    }

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
}
