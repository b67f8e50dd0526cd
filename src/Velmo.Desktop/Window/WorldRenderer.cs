using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Velmo.Desktop.Window;

/// <summary>
/// The 3D pass: the live camera's view of every shape and mesh, lit by the first directional light
/// and fogged, inside the letterboxed canvas area. Shapes are lit and fogged on the CPU and go out
/// as plain coloured quads and triangles through raylib's batch, so a thousand boxes cost about what
/// a thousand DrawCube calls do; only meshes (few, large) get a draw call and a shader each.
/// </summary>
/// <remarks>
/// The engine's space has +X right, +Y up and +Z forward as the camera sees it; OpenGL looks down -Z.
/// Everything sent to the GPU has its Z negated (<see cref="Gl"/>), which keeps the picture the right
/// way round. GPU culling stays off because the mirror flips winding; back faces are dropped here instead.
/// </remarks>
internal sealed class WorldRenderer(TextPainter text) : IDisposable
{
    private const float Opaque = 0.999f;

    private readonly UnitShape _sphere = UnitShape.Sphere(18, 12);
    private readonly UnitShape _cylinder = UnitShape.Cylinder(20);
    private readonly MeshUploads _meshes = new();
    private readonly TextPainter _text = text;
    private Vector3[] _worldPositions = new Vector3[512];
    private Vector3[] _worldNormals = new Vector3[512];
    private Vector3[] _litColors = new Vector3[512];
    private Shading _shading;
    private View _view;
    private int _frame;

    public void Draw(RenderWorld world, in Letterbox box, int renderWidth, int renderHeight)
    {
        _frame++;
        var camera = world.LiveCamera;
        if (camera is null || box.Width <= 0)
        {
            Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, ToRl(world.Background));
            return;
        }
        // A per-camera hook may change the fog or the sky, so both are read after it ran.
        Raise(camera, before: true);
        try
        {
            Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, ToRl(world.Background));
            _view = View.Of(camera, box.Aspect);
            _shading = Shading.Of(world, _view.Eye);
            Begin(box, renderHeight);
            DrawShapes(world.Shapes, opaque: true);
            _meshes.Draw(world.Meshes, _shading, _view, _frame);
            Rlgl.DrawRenderBatchActive();
            // See-through shapes last, without writing depth, so they tint what lies behind them.
            Rlgl.DisableDepthMask();
            DrawShapes(world.Shapes, opaque: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            End(renderWidth, renderHeight);
            DrawTexts(world.Texts, box);
        }
        finally
        {
            Raise(camera, before: false);
        }
        if (_frame % 300 == 0) _meshes.Prune(_frame);
    }

    private static void Raise(Camera camera, bool before)
    {
        try
        {
            if (before) camera.RaisePreRender();
            else camera.RaisePostRender();
        }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    private void Begin(in Letterbox box, int renderHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, renderHeight - box.Y - box.Height, box.Width, box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var v = _view;
        if (v.Orthographic) Rlgl.Ortho(-v.HalfWidth, v.HalfWidth, -v.HalfHeight, v.HalfHeight, v.Near, v.Far);
        else Rlgl.Frustum(-v.Near * v.TanX, v.Near * v.TanX, -v.Near * v.TanY, v.Near * v.TanY, v.Near, v.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(Gl(v.Eye), Gl(v.Eye + v.Forward), Gl(v.Up)));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private static void End(int renderWidth, int renderHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
    }

    /// <summary>Texts of the world, over the 3D picture, at their points and sizes as the camera sees them.</summary>
    private void DrawTexts(IReadOnlyList<WorldText> texts, in Letterbox box)
    {
        if (texts.Count == 0) return;
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var p = t.Transform.Position;
            if (!_view.Project(p, out var ndc, out var unitsToHeight)) continue;
            var centre = new Vector2(box.X + (ndc.X * 0.5f + 0.5f) * box.Width, box.Y + (0.5f - ndc.Y * 0.5f) * box.Height);
            var color = t.Color;
            var fogged = _shading.Fogged(new Vector3(color.R, color.G, color.B), p);
            _text.DrawWorld(t, centre, t.Size * unitsToHeight * box.Height, new EngineColor(fogged.X, fogged.Y, fogged.Z, color.A), t.OutlineColor);
        }
        Raylib.EndScissorMode();
    }

    private void DrawShapes(IReadOnlyList<ShapeRenderer> shapes, bool opaque)
    {
        // Quads (boxes, planes) and triangles (spheres, cylinders) in two runs: one batch each.
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Shape is not (ShapeKind.Box or ShapeKind.Plane) || (s.Color.A >= Opaque) != opaque) continue;
            if (s.Color.A <= 0f) continue;
            Place(s, out var centre, out var rotation, out var size);
            if (s.Shape == ShapeKind.Box) EmitBox(centre, rotation, size, s.Color);
            else EmitPlane(centre, rotation, size, s.Color);
        }
        Rlgl.End();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Shape is not (ShapeKind.Sphere or ShapeKind.Cylinder) || (s.Color.A >= Opaque) != opaque) continue;
            if (s.Color.A <= 0f) continue;
            Place(s, out var centre, out var rotation, out var size);
            EmitSolid(s.Shape == ShapeKind.Sphere ? _sphere : _cylinder, centre, rotation, size, s.Color);
        }
        Rlgl.End();
    }

    /// <summary>The shape's centre, rotation and signed size in world units.</summary>
    private static void Place(ShapeRenderer s, out Vector3 centre, out Quaternion rotation, out Vector3 size)
    {
        var t = s.Transform;
        rotation = t.Rotation;
        var scale = t.LossyScale;
        centre = t.Position + Vector3.Transform(s.Offset * scale, rotation);
        size = s.Size * scale;
    }

    private void EmitBox(Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var hx = ax * (size.X * 0.5f);
        var hy = ay * (size.Y * 0.5f);
        var hz = az * (size.Z * 0.5f);
        var radius = MathF.Sqrt(hx.LengthSquared() + hy.LengthSquared() + hz.LengthSquared());
        if (_view.Culls(centre, radius)) return;
        // Outward normals come from the rotation alone, so a flat box still knows its faces.
        var nx = size.X < 0f ? -ax : ax;
        var ny = size.Y < 0f ? -ay : ay;
        var nz = size.Z < 0f ? -az : az;
        var rgb = new Vector3(color.R, color.G, color.B);
        var alpha = ToByte(color.A);
        EmitFace(centre + hx, nx, hy, hz, rgb, alpha);
        EmitFace(centre - hx, -nx, hy, hz, rgb, alpha);
        EmitFace(centre + hy, ny, hz, hx, rgb, alpha);
        EmitFace(centre - hy, -ny, hz, hx, rgb, alpha);
        EmitFace(centre + hz, nz, hx, hy, rgb, alpha);
        EmitFace(centre - hz, -nz, hx, hy, rgb, alpha);
    }

    private void EmitPlane(Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
    {
        var u = Vector3.Transform(Vector3.UnitX, rotation) * (size.X * 0.5f);
        var v = Vector3.Transform(Vector3.UnitZ, rotation) * (size.Z * 0.5f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (size.Y < 0f) up = -up;
        if (_view.Culls(centre, MathF.Sqrt(u.LengthSquared() + v.LengthSquared()))) return;
        EmitFace(centre, up, u, v, new Vector3(color.R, color.G, color.B), ToByte(color.A));
    }

    /// <summary>One flat face, centre <paramref name="c"/>, half-edges <paramref name="u"/> and <paramref name="v"/>, if it faces the camera.</summary>
    private void EmitFace(Vector3 c, Vector3 normal, Vector3 u, Vector3 v, Vector3 rgb, byte alpha)
    {
        if (!_view.Faces(c, normal)) return;
        var lit = _shading.Light(rgb, normal);
        if (!_shading.Fog)
        {
            Rlgl.Color4ub(ToByte(lit.X), ToByte(lit.Y), ToByte(lit.Z), alpha);
            Vertex(c + u + v);
            Vertex(c - u + v);
            Vertex(c - u - v);
            Vertex(c + u - v);
            return;
        }
        // Fog is mixed per vertex; a large face (a ground plane) is cut into cells so its near
        // part is not fogged like its far corners.
        var nu = _shading.Cells(2f * u.Length());
        var nv = _shading.Cells(2f * v.Length());
        var corner = c - u - v;
        var du = u * (2f / nu);
        var dv = v * (2f / nv);
        for (var i = 0; i < nu; i++)
            for (var j = 0; j < nv; j++)
            {
                var p = corner + du * i + dv * j;
                FoggedVertex(lit, alpha, p + du + dv);
                FoggedVertex(lit, alpha, p + dv);
                FoggedVertex(lit, alpha, p);
                FoggedVertex(lit, alpha, p + du);
            }
    }

    private void EmitSolid(UnitShape shape, Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
    {
        if (_view.Culls(centre, 0.5f * size.Length())) return;
        var count = shape.Positions.Length;
        if (_worldPositions.Length < count)
        {
            _worldPositions = new Vector3[count];
            _worldNormals = new Vector3[count];
            _litColors = new Vector3[count];
        }
        // Normals of a stretched solid scale by the inverse of the stretch.
        var inverse = new Vector3(SafeInverse(size.X), SafeInverse(size.Y), SafeInverse(size.Z));
        var rgb = new Vector3(color.R, color.G, color.B);
        for (var i = 0; i < count; i++)
        {
            _worldPositions[i] = centre + Vector3.Transform(shape.Positions[i] * size, rotation);
            var n = Vector3.Normalize(Vector3.Transform(shape.Normals[i] * inverse, rotation));
            _worldNormals[i] = n;
            _litColors[i] = _shading.Light(rgb, n);
        }
        var alpha = ToByte(color.A);
        var idx = shape.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (!_view.Faces(_worldPositions[a], _worldNormals[a] + _worldNormals[b] + _worldNormals[c])) continue;
            FoggedVertex(_litColors[a], alpha, _worldPositions[a]);
            FoggedVertex(_litColors[b], alpha, _worldPositions[b]);
            FoggedVertex(_litColors[c], alpha, _worldPositions[c]);
        }
    }

    private void FoggedVertex(Vector3 lit, byte alpha, Vector3 p)
    {
        var c = _shading.Fogged(lit, p);
        Rlgl.Color4ub(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), alpha);
        Vertex(p);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);

    public static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);

    private static float SafeInverse(float s) => MathF.Abs(s) < 1e-6f ? (s < 0f ? -1e6f : 1e6f) : 1f / s;

    public static byte ToByte(float c) => (byte)(Math.Clamp(c, 0f, 1f) * 255f + 0.5f);

    public static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose() => _meshes.Dispose();

    /// <summary>The camera as this frame draws it: placement, projection and the culling tests that follow.</summary>
    internal readonly struct View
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
        private readonly float _sideScaleX;
        private readonly float _sideScaleY;

        private View(Camera camera, float aspect)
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
            _sideScaleX = 1f / MathF.Sqrt(1f + TanX * TanX);
            _sideScaleY = 1f / MathF.Sqrt(1f + TanY * TanY);
        }

        public static View Of(Camera camera, float aspect) => new(camera, aspect);

        /// <summary>Whether a sphere lies wholly outside the view volume.</summary>
        public bool Culls(Vector3 centre, float radius)
        {
            var d = centre - Eye;
            var z = Vector3.Dot(d, Forward);
            if (z + radius < Near || z - radius > Far) return true;
            var x = MathF.Abs(Vector3.Dot(d, Right));
            var y = MathF.Abs(Vector3.Dot(d, Up));
            if (Orthographic) return x - radius > HalfWidth || y - radius > HalfHeight;
            return (x - z * TanX) * _sideScaleX > radius || (y - z * TanY) * _sideScaleY > radius;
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
            ndc = Orthographic ? new Vector2(x / HalfWidth, y / HalfHeight) : new Vector2(x / (z * TanX), y / (z * TanY));
            unitsToHeight = Orthographic ? 0.5f / HalfHeight : 0.5f / (z * TanY);
            return MathF.Abs(ndc.X) < 1.5f && MathF.Abs(ndc.Y) < 1.5f;
        }

        /// <summary>Whether a surface at <paramref name="point"/> with this normal turns towards the camera.</summary>
        public bool Faces(Vector3 point, Vector3 normal)
            => Vector3.Dot(normal, Orthographic ? Forward : point - Eye) < 0f;
    }

    /// <summary>The light and the fog of this frame, and the arithmetic that applies them.</summary>
    internal readonly struct Shading
    {
        public readonly Vector3 ToLight;
        public readonly Vector3 LightColor;
        public readonly float Ambient;
        public readonly bool Fog;
        public readonly Vector3 FogColor;
        public readonly float FogStart;
        public readonly float FogInverseRange;
        public readonly Vector3 Eye;
        private readonly float _cell;

        private Shading(RenderWorld world, Vector3 eye)
        {
            Eye = eye;
            if (world.Lights.Count > 0 && world.Lights[0] is { } light)
            {
                var forward = light.Transform.Forward;
                ToLight = forward.LengthSquared() > 0f ? -Vector3.Normalize(forward) : Vector3.UnitY;
                LightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
                Ambient = light.Ambient;
            }
            else
            {
                // No light in the scene: flat colours, as an unlit material shows them.
                ToLight = Vector3.UnitY;
                LightColor = Vector3.Zero;
                Ambient = 1f;
            }
            var fog = world.Fog;
            Fog = fog.Enabled;
            FogColor = new Vector3(fog.Color.R, fog.Color.G, fog.Color.B);
            FogStart = fog.Start;
            var range = fog.End - fog.Start;
            FogInverseRange = range > 1e-4f ? 1f / range : 1e4f;
            // Fog changes by at most a sixth of its range across one cell of a large face.
            _cell = MathF.Max(range / 6f, 0.25f);
        }

        public static Shading Of(RenderWorld world, Vector3 eye) => new(world, eye);

        public Vector3 Light(Vector3 rgb, Vector3 normal)
            => rgb * (LightColor * MathF.Max(0f, Vector3.Dot(normal, ToLight)) + new Vector3(Ambient));

        public Vector3 Fogged(Vector3 lit, Vector3 p)
        {
            if (!Fog) return lit;
            var f = Math.Clamp((Vector3.Distance(p, Eye) - FogStart) * FogInverseRange, 0f, 1f);
            return lit + (FogColor - lit) * f;
        }

        public int Cells(float length) => Math.Clamp((int)MathF.Ceiling(length / _cell), 1, 24);
    }
}
