using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using GpuMesh = Raylib_cs.Mesh;

namespace Velmo.Desktop.Window;

/// <summary>
/// Shapes lit and fogged on the CPU, written as coloured triangles straight into one vertex buffer
/// and sent to the GPU a buffer at a time: a frame of a thousand cars is a handful of uploads and
/// draws, not a native call per vertex. Faces turned away from the camera are dropped here (the
/// mirrored space flips the winding the GPU would cull by).
/// </summary>
internal sealed unsafe class SolidBatch : IDisposable
{
    // Vertices per upload; a frame that needs more sends several.
    private const int Capacity = 1 << 16;

    private readonly UnitShape _sphere = UnitShape.Sphere(18, 12);
    private readonly UnitShape _cylinder = UnitShape.Cylinder(20);
    private Vector3[] _worldPositions = new Vector3[512];
    private Vector3[] _worldNormals = new Vector3[512];
    private Vector3[] _litColors = new Vector3[512];
    private uint[] _packedColors = new uint[512];
    private GpuMesh _mesh;
    private Material _material;
    private float* _positions;
    private byte* _colors;
    private int _count;
    private bool _ready;
    private bool _failed;
    private WorldView _view;
    private WorldShading _shading;

    /// <summary>Takes this frame's camera and light; false if the buffer could not be made (nothing is drawn then).</summary>
    public bool Begin(in WorldView view, in WorldShading shading)
    {
        _view = view;
        _shading = shading;
        _count = 0;
        return Ensure();
    }

    public void Shape(ShapeKind kind, Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
    {
        switch (kind)
        {
            case ShapeKind.Box: Box(centre, rotation, size, color); break;
            case ShapeKind.Plane: Plane(centre, rotation, size, color); break;
            case ShapeKind.Sphere: Solid(_sphere, centre, rotation, size, color); break;
            default: Solid(_cylinder, centre, rotation, size, color); break;
        }
    }

    /// <summary>Sends what was written since the last flush and starts the buffer again.</summary>
    public void Flush()
    {
        if (_count == 0 || !_ready) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.UpdateMeshBuffer(_mesh, 0, _positions, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _colors, _count * 4, 0);
        var mesh = _mesh;
        mesh.VertexCount = _count;
        mesh.TriangleCount = _count / 3;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _count = 0;
    }

    private bool Ensure()
    {
        if (_ready) return true;
        if (_failed) return false;
        var mesh = new GpuMesh { VertexCount = Capacity, TriangleCount = Capacity / 3 };
        // raylib frees these itself when the mesh is unloaded, so they come from its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4));
        Raylib.UploadMesh(ref mesh, true);
        if (mesh.VboId is null || mesh.VboId[0] == 0)
        {
            _failed = true;
            EngineLog.Warning("The shape buffer could not be made; shapes are not drawn.");
            return false;
        }
        _mesh = mesh;
        _positions = mesh.Vertices;
        _colors = mesh.Colors;
        _material = Raylib.LoadMaterialDefault();
        _ready = true;
        return true;
    }

    private void Box(Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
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
        var alpha = WorldRenderer.ToByte(color.A);
        Face(centre + hx, nx, hy, hz, rgb, alpha);
        Face(centre - hx, -nx, hy, hz, rgb, alpha);
        Face(centre + hy, ny, hz, hx, rgb, alpha);
        Face(centre - hy, -ny, hz, hx, rgb, alpha);
        Face(centre + hz, nz, hx, hy, rgb, alpha);
        Face(centre - hz, -nz, hx, hy, rgb, alpha);
    }

    private void Plane(Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
    {
        var u = Vector3.Transform(Vector3.UnitX, rotation) * (size.X * 0.5f);
        var v = Vector3.Transform(Vector3.UnitZ, rotation) * (size.Z * 0.5f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (size.Y < 0f) up = -up;
        if (_view.Culls(centre, MathF.Sqrt(u.LengthSquared() + v.LengthSquared()))) return;
        Face(centre, up, u, v, new Vector3(color.R, color.G, color.B), WorldRenderer.ToByte(color.A));
    }

    /// <summary>One flat face, centre <paramref name="c"/>, half-edges <paramref name="u"/> and <paramref name="v"/>, if it faces the camera.</summary>
    private void Face(Vector3 c, Vector3 normal, Vector3 u, Vector3 v, Vector3 rgb, byte alpha)
    {
        if (!_view.Faces(c, normal)) return;
        var lit = _shading.Light(rgb, normal);
        if (!_shading.Fog)
        {
            var r = WorldRenderer.ToByte(lit.X);
            var g = WorldRenderer.ToByte(lit.Y);
            var b = WorldRenderer.ToByte(lit.Z);
            Quad(c + u + v, c - u + v, c - u - v, c + u - v, r, g, b, alpha);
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
                Fogged(lit, alpha, p + du + dv);
                Fogged(lit, alpha, p + dv);
                Fogged(lit, alpha, p);
                Fogged(lit, alpha, p + du + dv);
                Fogged(lit, alpha, p);
                Fogged(lit, alpha, p + du);
            }
    }

    private void Solid(UnitShape shape, Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
    {
        if (_view.Culls(centre, 0.5f * size.Length())) return;
        var count = shape.Positions.Length;
        var normalCount = shape.DistinctNormals.Length;
        if (_worldPositions.Length < count) _worldPositions = new Vector3[count];
        if (_worldNormals.Length < normalCount)
        {
            _worldNormals = new Vector3[normalCount];
            _litColors = new Vector3[normalCount];
            _packedColors = new uint[normalCount];
        }
        // The rotation's axes, stretched: a vertex is three multiply-adds of them, not a quaternion turn.
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var px = ax * size.X;
        var py = ay * size.Y;
        var pz = az * size.Z;
        // Normals of a stretched solid scale by the inverse of the stretch.
        var nx = ax * SafeInverse(size.X);
        var ny = ay * SafeInverse(size.Y);
        var nz = az * SafeInverse(size.Z);
        var rgb = new Vector3(color.R, color.G, color.B);
        var alpha = WorldRenderer.ToByte(color.A);
        var normals = shape.DistinctNormals;
        for (var k = 0; k < normalCount; k++)
        {
            var u = normals[k];
            var n = Vector3.Normalize(u.X * nx + u.Y * ny + u.Z * nz);
            _worldNormals[k] = n;
            var lit = _shading.Light(rgb, n);
            _litColors[k] = lit;
            _packedColors[k] = Pack(lit, alpha);
        }
        var positions = shape.Positions;
        for (var i = 0; i < count; i++)
        {
            var p = positions[i];
            _worldPositions[i] = centre + p.X * px + p.Y * py + p.Z * pz;
        }
        var idx = shape.Indices;
        var of = shape.NormalIndex;
        var fog = _shading.Fog;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            int na = of[a], nb = of[b], nc = of[c];
            if (!_view.Faces(_worldPositions[a], _worldNormals[na] + _worldNormals[nb] + _worldNormals[nc])) continue;
            // Triangles go in whole: a buffer never ends part way through one.
            if (_count + 3 > Capacity) Flush();
            if (fog)
            {
                Fogged(_litColors[na], alpha, _worldPositions[a]);
                Fogged(_litColors[nb], alpha, _worldPositions[b]);
                Fogged(_litColors[nc], alpha, _worldPositions[c]);
            }
            else
            {
                Vertex(_worldPositions[a], _packedColors[na]);
                Vertex(_worldPositions[b], _packedColors[nb]);
                Vertex(_worldPositions[c], _packedColors[nc]);
            }
        }
    }

    private static uint Pack(Vector3 c, byte alpha)
        => WorldRenderer.ToByte(c.X) | (uint)WorldRenderer.ToByte(c.Y) << 8 | (uint)WorldRenderer.ToByte(c.Z) << 16 | (uint)alpha << 24;

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, byte r, byte g, byte bl, byte alpha)
    {
        if (_count + 6 > Capacity) Flush();
        Vertex(a, r, g, bl, alpha);
        Vertex(b, r, g, bl, alpha);
        Vertex(c, r, g, bl, alpha);
        Vertex(a, r, g, bl, alpha);
        Vertex(c, r, g, bl, alpha);
        Vertex(d, r, g, bl, alpha);
    }

    private void Fogged(Vector3 lit, byte alpha, Vector3 p)
    {
        // Triangles go in whole: a buffer never ends part way through one.
        if (_count % 3 == 0 && _count + 3 > Capacity) Flush();
        var c = _shading.Fogged(lit, p);
        Vertex(p, WorldRenderer.ToByte(c.X), WorldRenderer.ToByte(c.Y), WorldRenderer.ToByte(c.Z), alpha);
    }

    private void Vertex(Vector3 p, byte r, byte g, byte b, byte a)
    {
        var i = _count++;
        var position = _positions + 3 * i;
        position[0] = p.X;
        position[1] = p.Y;
        position[2] = -p.Z;
        var color = _colors + 4 * i;
        color[0] = r;
        color[1] = g;
        color[2] = b;
        color[3] = a;
    }

    /// <summary>A vertex whose colour is already four bytes, red first, as the colour buffer holds them.</summary>
    private void Vertex(Vector3 p, uint rgba)
    {
        var i = _count++;
        var position = _positions + 3 * i;
        position[0] = p.X;
        position[1] = p.Y;
        position[2] = -p.Z;
        *(uint*)(_colors + 4 * i) = BitConverter.IsLittleEndian ? rgba : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(rgba);
    }

    private static float SafeInverse(float s) => MathF.Abs(s) < 1e-6f ? (s < 0f ? -1e6f : 1e6f) : 1f / s;

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.UnloadMesh(_mesh);
            Raylib.UnloadMaterial(_material);
        }
        _ready = false;
    }
}
