/*
 * Draws a list of mesh renderers through raylib with one shared material and shader, keeping a GPU
 * copy of each mesh between frames. Draw builds the shader on first need, sets the light and fog
 * for the whole pass, then for each renderer fetches the mesh's Entry through Upload, culls it by
 * its bounding sphere and issues the draw. Entry owns the GPU copy: Fill checks and uploads,
 * Release frees. Prune and Draw must be given the same frame counter, since one compares against
 * what the other stamps. Uploading, drawing and freeing all need the window's OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using EngineMesh = Velmo.Engine.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Velmo.Desktop.Window;

/// <summary>
/// The engine's meshes on the GPU, one upload per mesh instance, again only when its version
/// changes; drawn with a small shader that lights per vertex and fogs per pixel (a long road's
/// triangles span the whole fog range).
/// </summary>
internal sealed unsafe class MeshUploads : IDisposable
{
    /// <summary>
    /// vertexPosition, vertexNormal, vertexColor, mvp, matModel, matNormal and colDiffuse are names
    /// raylib binds by itself, so they must stay as spelt; the light uniforms are set in Draw. The
    /// dot product takes toLight as a unit vector.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform float ambient;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 light = lightColor * max(dot(n, toLight), 0.0) + vec3(ambient);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * light, base.a);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// fogRange packs the start distance, the inverse of the range and an on/off factor. With (50,
    /// 0.01, 1), a pixel 100 units from the eye gets (100 - 50) * 0.01 = 0.5, half fog; a third
    /// component of 0 turns fog off without a second shader.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 finalColor;
        void main()
        {
            float f = clamp((distance(fragWorld, eye) - fogRange.x) * fogRange.y, 0.0, 1.0) * fogRange.z;
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    /// <summary>
    /// Negates z. The light direction and eye go through WorldRenderer.Gl because the shader
    /// compares them with positions and normals that this has mirrored.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Keyed by instance, so two meshes with equal contents get an upload each. The key also keeps
    /// its mesh alive until Prune or Dispose drops the entry.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];
    private Material _material;
    private bool _ready;
    /// <summary>
    /// Remembers a failed compile, so that it is neither tried nor reported again on every frame.
    /// </summary>
    private bool _failed;
    private int _toLight, _lightColor, _ambient, _eye, _fogColor, _fogRange;

    public void Draw(IReadOnlyList<MeshRenderer> renderers, in WorldShading shading, in WorldView view, int frame)
    {
        if (renderers.Count == 0 || !EnsureShader()) return;
        // DrawMesh draws at once while raylib's 2D and immediate shapes wait in a batch; sending
        // the batch first keeps what was drawn earlier underneath in order.
        Rlgl.DrawRenderBatchActive();
        var shader = _material.Shader;
        SetVector(shader, _toLight, WorldRenderer.Gl(shading.ToLight));
        SetVector(shader, _lightColor, shading.LightColor);
        SetFloat(shader, _ambient, shading.Ambient);
        SetVector(shader, _eye, WorldRenderer.Gl(shading.Eye));
        SetVector(shader, _fogColor, shading.FogColor);
        SetVector(shader, _fogRange, new Vector3(shading.FogStart, shading.FogInverseRange, shading.Fog ? 1f : 0f));

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.Tint.A <= 0f) continue;
            var entry = Upload(mesh);
            if (entry is null) continue;
            // Stamped before the culling test, so a mesh that is merely out of view keeps its
            // upload.
            entry.LastUsed = frame;
            var t = r.Transform;
            var scale = t.LossyScale;
            var rotation = t.Rotation;
            var position = t.Position;
            var centre = position + Vector3.Transform(entry.Centre * scale, rotation);
            // The largest absolute axis scale keeps the sphere around the mesh however it is
            // stretched or flipped: radius 2 under scale (1, -3, 2) reaches 6.
            var reach = entry.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (view.Culls(centre, reach)) continue;
            // Row-vector order, applied left to right: the mirror has to come last, after the mesh
            // stands in the world. Culling above uses the unmirrored position.
            var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * Mirror;
            // Reaches the shader as colDiffuse. The material is shared, so the tint has to be
            // written before each draw.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = WorldRenderer.ToRl(r.Tint);
            // raylib keeps matrices with the translation in the last column: the transpose of ours.
            Raylib.DrawMesh(entry.Gpu, _material, Matrix4x4.Transpose(model));
        }
    }

    private bool EnsureShader()
    {
        if (_ready) return true;
        if (_failed) return false;
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // raylib may hand back its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            EngineLog.Warning("The mesh shader did not compile; meshes are not drawn.");
            return false;
        }
        _toLight = Raylib.GetShaderLocation(shader, "toLight");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _eye = Raylib.GetShaderLocation(shader, "eye");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _ready = true;
        return true;
    }

    private static void SetVector(Shader shader, int location, Vector3 value)
        => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private static void SetFloat(Shader shader, int location, float value)
        => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded now if new or changed; null if it cannot be drawn.</summary>
    private Entry? Upload(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            // An unchanged version needs no GPU work. This covers refused meshes too: they give
            // null here without being checked again.
            if (entry.Version == mesh.Version) return entry.Valid ? entry : null;
            // Fill overwrites Gpu, so the old buffers must go first or their handles would be
            // lost.
            entry.Release();
        }
        else
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }
        entry.Version = mesh.Version;
        entry.Valid = entry.Fill(mesh);
        return entry.Valid ? entry : null;
    }

    /// <summary>Frees the uploads of meshes nothing drew for a while.</summary>
    public void Prune(int frame)
    {
        foreach (var (mesh, entry) in _entries)
            if (frame - entry.LastUsed > 600) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _entries[mesh].Release();
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) entry.Release();
        _entries.Clear();
        // Frees the mesh shader along with the material, as the shader was put into it.
        if (_ready) Raylib.UnloadMaterial(_material);
        _ready = false;
    }

    private sealed class Entry
    {
        public GpuMesh Gpu;
        public int Version;
        public int LastUsed;
        public bool Valid;
        public Vector3 Centre;
        public float Radius;

        /// <summary>
        /// Every check comes before the first allocation, so a false return leaves nothing to free.
        /// </summary>
        public bool Fill(EngineMesh mesh)
        {
            var vertices = mesh.Vertices;
            var indices = mesh.Indices;
            var n = vertices.Length;
            // An empty mesh is one still being built: nothing to draw, nothing to say.
            if (n == 0) return false;
            // Indices are 16-bit and reach 0 to 65535, hence at most 65536 vertices.
            if (n > ushort.MaxValue + 1) return Rejected(mesh, $"{n} vertices");
            if (indices.Length % 3 != 0) return Rejected(mesh, $"{indices.Length} indices, not whole triangles");
            if (indices.Length == 0 && n % 3 != 0) return Rejected(mesh, "no indices and vertices not in threes");
            // A stray index would make FaceNormals throw or the GPU read past the vertex buffer.
            foreach (var i in indices)
                if (i >= n) return Rejected(mesh, $"index {i} past its {n} vertices");

            var gpu = new GpuMesh { VertexCount = n, TriangleCount = indices.Length > 0 ? indices.Length / 3 : n / 3 };
            // raylib frees these arrays itself when the mesh is unloaded, so they come from its allocator.
            gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < n; i++)
            {
                var p = vertices[i];
                gpu.Vertices[3 * i] = p.X;
                gpu.Vertices[3 * i + 1] = p.Y;
                gpu.Vertices[3 * i + 2] = p.Z;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // Normals count only when there is one per vertex; otherwise they are worked out from
            // the faces.
            var normals = mesh.Normals.Length == n ? mesh.Normals : FaceNormals(vertices, indices);
            for (var i = 0; i < n; i++)
            {
                gpu.Normals[3 * i] = normals[i].X;
                gpu.Normals[3 * i + 1] = normals[i].Y;
                gpu.Normals[3 * i + 2] = normals[i].Z;
            }
            var colors = mesh.Colors;
            for (var i = 0; i < n; i++)
            {
                // White leaves the renderer's tint as the only colour, since the shader multiplies
                // the two.
                var c = colors.Length == n ? colors[i] : Velmo.Engine.Color.White;
                gpu.Colors[4 * i] = WorldRenderer.ToByte(c.R);
                gpu.Colors[4 * i + 1] = WorldRenderer.ToByte(c.G);
                gpu.Colors[4 * i + 2] = WorldRenderer.ToByte(c.B);
                gpu.Colors[4 * i + 3] = WorldRenderer.ToByte(c.A);
            }
            if (indices.Length > 0)
            {
                gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
                for (var i = 0; i < indices.Length; i++) gpu.Indices[i] = indices[i];
            }
            Raylib.UploadMesh(ref gpu, false);
            // Copied only after the upload, which writes the buffer ids into the struct.
            Gpu = gpu;
            Centre = (min + max) * 0.5f;
            // Half the diagonal of the bounding box: corners (0, 0, 0) and (2, 4, 4) give centre
            // (1, 2, 2) and radius 3.
            Radius = (max - min).Length() * 0.5f;
            return true;
        }

        /// <summary>Normals for a mesh that brought none, as the engine would recalculate them (the mesh itself is left alone).</summary>
        private static Vector3[] FaceNormals(Vector3[] vertices, ushort[] indices)
        {
            var normals = new Vector3[vertices.Length];
            var count = indices.Length > 0 ? indices.Length : vertices.Length;
            for (var t = 0; t + 2 < count; t += 3)
            {
                int a = indices.Length > 0 ? indices[t] : t, b = indices.Length > 0 ? indices[t + 1] : t + 1, c = indices.Length > 0 ? indices[t + 2] : t + 2;
                // Left unnormalised: its length is twice the triangle's area, so larger faces
                // weigh more at a shared vertex.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
            // A vertex in no triangle, or only in degenerate ones, sums to zero; it points up
            // instead of becoming NaN.
            for (var i = 0; i < normals.Length; i++)
                normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            return normals;
        }

        private static bool Rejected(EngineMesh mesh, string why)
        {
            EngineLog.Warning($"A mesh ({why}) cannot be drawn; it is skipped until it changes.");
            return false;
        }

        public void Release()
        {
            // Valid guards the unload, so a refused mesh or a second call frees nothing.
            if (Valid) Raylib.UnloadMesh(Gpu);
            Gpu = default;
            Valid = false;
        }
    }
}
