using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Velmo.Desktop.Window;

/// <summary>
/// The 3D pass: the live camera's view of every shape, particle and mesh, lit by the first
/// directional light and fogged, inside the letterboxed canvas area. Shapes and particles go through
/// the <see cref="SolidBatch"/> (lit on the CPU, a few uploads a frame); meshes (few, large) get a
/// draw call and a shader each; world texts are drawn over the picture.
/// </summary>
/// <remarks>
/// The engine's space has +X right, +Y up and +Z forward as the camera sees it; OpenGL looks down -Z.
/// Everything sent to the GPU has its Z negated (<see cref="Gl"/>), which keeps the picture the right
/// way round. GPU culling stays off because the mirror flips winding; back faces are dropped on the CPU instead.
/// </remarks>
internal sealed class WorldRenderer(TextPainter text) : IDisposable
{
    private const float Opaque = 0.999f;

    private readonly SolidBatch _solids = new();
    private readonly MeshUploads _meshes = new();
    private readonly TextPainter _text = text;
    private LiveParticle[] _particles = new LiveParticle[64];
    private WorldShading _shading;
    private WorldView _view;
    private int _frame;

    public void Draw(RenderWorld world, in Letterbox box, int renderWidth, int renderHeight)
    {
        _frame++;
        var camera = world.LiveCamera;
        if (camera is null || box.Width <= 0)
        {
            // Before the first camera, a box that fills the window is only a clear: no draw call (and
            // no shader warming up in the driver) stands between the start and the first frame.
            if (box.X <= 0 && box.Y <= 0 && box.Width >= renderWidth && box.Height >= renderHeight) Raylib.ClearBackground(ToRl(world.Background));
            else Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, ToRl(world.Background));
            return;
        }
        // A per-camera hook may change the fog or the sky, so both are read after it ran.
        Raise(camera, before: true);
        try
        {
            Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, ToRl(world.Background));
            _view = WorldView.Of(camera, box.Aspect);
            _shading = WorldShading.Of(world, _view.Eye);
            Begin(box, renderHeight);
            if (_solids.Begin(_view, _shading))
            {
                DrawSolids(world, opaque: true);
                _meshes.Draw(world.Meshes, _shading, _view, _frame);
                // See-through shapes last, without writing depth, so they tint what lies behind them.
                Rlgl.DisableDepthMask();
                DrawSolids(world, opaque: false);
                Rlgl.EnableDepthMask();
            }
            else _meshes.Draw(world.Meshes, _shading, _view, _frame);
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
        // A lens shift slides the window of the view, not the camera: the centre line lands at the shift.
        var (sx, sy) = (v.Shift.X, v.Shift.Y);
        if (v.Orthographic) Rlgl.Ortho(v.HalfWidth * (-1f - sx), v.HalfWidth * (1f - sx), v.HalfHeight * (-1f - sy), v.HalfHeight * (1f - sy), v.Near, v.Far);
        else Rlgl.Frustum(v.Near * v.TanX * (-1f - sx), v.Near * v.TanX * (1f - sx), v.Near * v.TanY * (-1f - sy), v.Near * v.TanY * (1f - sy), v.Near, v.Far);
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

    /// <summary>The shapes and particles of one pass (opaque, or see-through), then the batch is sent.</summary>
    private void DrawSolids(RenderWorld world, bool opaque)
    {
        var shapes = world.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var alpha = s.Color.A;
            if ((alpha >= Opaque) != opaque || alpha <= 0f) continue;
            Place(s, out var centre, out var rotation, out var size);
            _solids.Shape(s.Shape, centre, rotation, size, s.Color);
        }
        var sets = world.ShapeSets;
        for (var i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (set.Look is not { } look) continue;
            set.Transform.GetWorldPose(out var position, out var rotation, out var scale);
            var parts = look.Parts;
            for (var k = 0; k < parts.Count; k++)
            {
                var part = parts[k];
                var color = part.ColorFor(set.Color, set.Accent);
                if ((color.A >= Opaque) != opaque || color.A <= 0f) continue;
                var centre = position + Vector3.Transform((set.Offset + part.Offset) * scale, rotation);
                _solids.Shape(part.Shape, centre, rotation * part.Rotation, part.Size * scale, color);
            }
        }
        var effects = world.Particles;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (_particles.Length < effect.MaxParticles) _particles = new LiveParticle[Math.Max(effect.MaxParticles, _particles.Length * 2)];
            var count = effect.GetLiveParticles(_particles);
            for (var i = 0; i < count; i++)
            {
                ref readonly var p = ref _particles[i];
                var alpha = p.Color.A;
                if ((alpha >= Opaque) != opaque || alpha <= 0f || p.Size <= 0f) continue;
                _solids.Shape(effect.Shape, p.Position, Quaternion.Identity, new Vector3(p.Size), p.Color);
            }
        }
        _solids.Flush();
    }

    /// <summary>The shape's centre, rotation and signed size in world units.</summary>
    private static void Place(ShapeRenderer s, out Vector3 centre, out Quaternion rotation, out Vector3 size)
    {
        s.Transform.GetWorldPose(out var position, out rotation, out var scale);
        centre = s.Offset == Vector3.Zero ? position : position + Vector3.Transform(s.Offset * scale, rotation);
        size = s.Size * scale;
    }

    /// <summary>Texts of the world, over the 3D picture, at their points and sizes as the camera sees them.</summary>
    private void DrawTexts(IReadOnlyList<WorldText> texts, in Letterbox box)
    {
        if (texts.Count == 0) return;
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var p = t.WorldPosition;
            if (!_view.Project(p, out var ndc, out var unitsToHeight)) continue;
            var centre = new Vector2(box.X + (ndc.X * 0.5f + 0.5f) * box.Width, box.Y + (0.5f - ndc.Y * 0.5f) * box.Height);
            var color = t.Color;
            var fogged = _shading.Fogged(new Vector3(color.R, color.G, color.B), p);
            _text.DrawWorld(t, centre, t.Size * unitsToHeight * box.Height, new EngineColor(fogged.X, fogged.Y, fogged.Z, color.A), t.OutlineColor);
        }
        Raylib.EndScissorMode();
    }

    public static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static byte ToByte(float c) => (byte)(Math.Clamp(c, 0f, 1f) * 255f + 0.5f);

    public static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        _solids.Dispose();
        _meshes.Dispose();
    }
}
