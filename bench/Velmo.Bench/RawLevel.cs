/*
 * Redraws a level's frame with direct raylib calls, as a yardstick for the engine's own drawing.
 * The constructor takes a snapshot of a running level: it bakes the still world into one static
 * mesh, and records each car's solids and label relative to the car, and the HUD in window pixels.
 * Frame then moves the cars through StructRoad, rebuilds their triangles on the CPU and draws
 * labels and HUD on top. Triangles serves both uses, sending vertices either to the baking
 * callback or through Put into a buffer that Flush draws. Camera, letterbox and shading are fixed
 * at construction, so a resized window or a moved camera needs a new instance.
 */
using System.Numerics;
using Raylib_cs;
using Velmo.Desktop.Window;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using GpuMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;
using UiImage = Velmo.Engine.Image;

namespace Velmo.Bench;

/// <summary>
/// The raw side of the level frame: the level's road, scenery and finish lines baked into one
/// vertex buffer uploaded once; the cars moved by <see cref="StructRoad"/> and written each frame
/// into one buffer, back faces dropped and lit on the CPU by the level's own light and fog as the
/// host does; each car's label in the host's font (outline and face, nine passes); the HUD's filled
/// rectangles and texts as they stood when it was made. Everything through raylib's own calls.
/// </summary>
internal sealed unsafe class RawLevel : IDisposable
{
    /// <summary>
    /// That is 65,535 vertices. Since vertices arrive in threes, the buffer can only be full
    /// between two triangles, so the flush in Put never splits one.
    /// </summary>
    private const int Capacity = 3 * 21845;   // whole triangles, as the host's batch

    private readonly StructRoad _road;
    private readonly UnitShape _sphere = UnitShape.Sphere(18, 12);
    private readonly UnitShape _cylinder = UnitShape.Cylinder(20);
    /// <summary>
    /// One entry per car, in the order of the spawner's list; Frame pairs entry i with the pose
    /// StructRoad gives for i, and the labels follow the same order.
    /// </summary>
    private readonly Part[][] _parts;
    private readonly Label[] _labels;
    private readonly (Vector3 At, Label Label)[] _rising;
    private readonly (Rectangle Rect, float Roundness, RlColor Color)[] _rects;
    private readonly (string Text, Vector2 At, float Size, RlColor Color)[] _texts;
    private readonly FontFace _face;
    private readonly Vector3 _scale;
    private readonly RlColor _background;
    private readonly WorldView _view;
    private readonly WorldShading _shading;
    private readonly Letterbox _box;
    private readonly float[] _positions = new float[Capacity * 3];
    private readonly byte[] _colors = new byte[Capacity * 4];
    /// <summary>
    /// Scratch space for one curved solid: placed positions, turned normals and the lit colour of
    /// each normal. Each call to Triangles overwrites it, and a unit shape may have at most 512
    /// positions and 512 distinct normals.
    /// </summary>
    private readonly Vector3[] _p = new Vector3[512];
    private readonly Vector3[] _n = new Vector3[512];
    private readonly Vector3[] _c = new Vector3[512];
    private GpuMesh _static;
    private GpuMesh _dynamic;
    private Material _material;
    /// <summary>
    /// Vertices waiting in the two arrays; Flush draws them and sets it back to zero.
    /// </summary>
    private int _count;

    /// <summary>
    /// Position and size are in the car's own units, before its scale, and the rotation is relative
    /// to the car; Frame multiplies the scale and pose back in.
    /// </summary>
    private readonly record struct Part(ShapeKind Shape, Vector3 Position, Quaternion Rotation, Vector3 Size, Vector3 Rgb);

    private readonly record struct Label(Vector3 Local, string Text, float Size, RlColor Color, RlColor Edge);

    /// <summary>Made after the host has drawn the level at least once, so the HUD's layout and the camera have settled.</summary>
    public RawLevel(RoadLevel level)
    {
        var world = level.Engine.Rendering;
        // The order matters: the view needs the box's aspect, the shading needs the view's eye,
        // and the baking below uses both through Triangles.
        _box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), level.Engine.Display.CanvasSize);
        _view = WorldView.Of(world.LiveCamera!, _box.Aspect);
        _shading = WorldShading.Of(world, _view.Eye);
        _background = WorldRenderer.ToRl(world.Background);
        _road = new StructRoad(level, level.Cars);
        var cars = level.Spawner.m_CarList;
        // The first car's scale stands for the whole fleet, so the level must have at least one
        // car and the cars must share a scale.
        _scale = cars[0].Transform.LossyScale;
        var carObjects = new HashSet<SceneObject>(cars.Select(c => c.SceneObject));
        _parts = [.. cars.Select(c => PartsOf(c.Transform))];
        _labels = [.. cars.Select(c => LabelOf(c.Transform))];
        // The world's other texts (the income rising over the finish lines), where they stand now.
        _rising = [.. world.Texts.Where(t => t.IsActiveAndEnabled && !OnCar(t.Transform, carObjects))
            .Select(t => (t.WorldPosition, new Label(Vector3.Zero, t.Text, t.Size, WorldRenderer.ToRl(t.Color), WorldRenderer.ToRl(t.OutlineColor))))];

        // The static world: every shape and mesh not on a car, in world space, lit and fogged once.
        var positions = new List<float>();
        var colors = new List<byte>();
        // Writes one baked vertex in the same layout as Put: Z negated to match raylib's
        // handedness, colour as opaque bytes.
        void Emit(Vector3 p, Vector3 rgb)
        {
            positions.Add(p.X);
            positions.Add(p.Y);
            positions.Add(-p.Z);
            colors.Add(WorldRenderer.ToByte(rgb.X));
            colors.Add(WorldRenderer.ToByte(rgb.Y));
            colors.Add(WorldRenderer.ToByte(rgb.Z));
            colors.Add(255);
        }
        foreach (var s in world.Shapes)
        {
            // Shapes on cars are left out because Frame draws them at their moving poses; baked in
            // as well, they would leave a still copy behind.
            if (!s.IsActiveAndEnabled || s.Color.A <= 0f || OnCar(s.Transform, carObjects)) continue;
            s.Transform.GetWorldPose(out var position, out var rotation, out var scale);
            var centre = position + Vector3.Transform(s.Offset * scale, rotation);
            // The camera stands still here: what it cannot see is left out once, as the host leaves it out each frame.
            Triangles(s.Shape, centre, rotation, s.Size * scale, new Vector3(s.Color.R, s.Color.G, s.Color.B), cull: true, Emit);
        }
        foreach (var r in world.Meshes)
        {
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled || r.Tint.A <= 0f) continue;
            r.Transform.GetWorldPose(out var position, out var rotation, out var scale);
            var tint = new Vector3(r.Tint.R, r.Tint.G, r.Tint.B);
            // Vertices are written out once per index, not shared, because the uploaded mesh has
            // no index buffer.
            foreach (var i in mesh.Indices)
            {
                var p = position + Vector3.Transform(mesh.Vertices[i] * scale, rotation);
                // Dividing by the scale keeps normals perpendicular on stretched meshes: with
                // scale (1, 2, 1), the normal (0.6, 0.8, 0) becomes (0.6, 0.4, 0), then about
                // (0.83, 0.55, 0). A vertex without a normal counts as facing up, and one without
                // a colour as white.
                var n = i < mesh.Normals.Length ? Vector3.Normalize(Vector3.Transform(mesh.Normals[i] / scale, rotation)) : Vector3.UnitY;
                var c = i < mesh.Colors.Length ? new Vector3(mesh.Colors[i].R, mesh.Colors[i].G, mesh.Colors[i].B) : Vector3.One;
                Emit(p, _shading.Fogged(_shading.Light(c * tint, n), p));
            }
        }
        StaticVertices = positions.Count / 3;
        _static = new GpuMesh { VertexCount = StaticVertices, TriangleCount = StaticVertices / 3 };
        // Allocated by raylib rather than as managed arrays, because UnloadMesh frees these
        // pointers with raylib's own allocator.
        _static.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Count * sizeof(float)));
        _static.Colors = (byte*)Raylib.MemAlloc((uint)colors.Count);
        positions.ToArray().AsSpan().CopyTo(new Span<float>(_static.Vertices, positions.Count));
        colors.ToArray().AsSpan().CopyTo(new Span<byte>(_static.Colors, colors.Count));
        Raylib.UploadMesh(ref _static, false);
        // Uploaded as dynamic at full capacity, so that each Flush only overwrites the front of
        // the buffer and never has to grow it.
        _dynamic = new GpuMesh { VertexCount = Capacity, TriangleCount = Capacity / 3 };
        _dynamic.Vertices = (float*)Raylib.MemAlloc(Capacity * 3 * sizeof(float));
        _dynamic.Colors = (byte*)Raylib.MemAlloc(Capacity * 4);
        Raylib.UploadMesh(ref _dynamic, true);
        _material = Raylib.LoadMaterialDefault();

        // The HUD as it stands now: its filled rectangles and its texts, at their pixels.
        _face = FontFace.Load(FontFace.BoldPaths);
        var rects = new List<(Rectangle, float, RlColor)>();
        var texts = new List<(string, Vector2, float, RlColor)>();
        // The font face has to be loaded by now, since Hud measures each text with it to centre
        // it.
        foreach (var canvas in world.Canvases)
            if (canvas.IsActiveAndEnabled) Hud(canvas.SceneObject, 1f, rects, texts);
        _rects = [.. rects];
        _texts = [.. texts];
    }

    /// <summary>Vertices of the level's static world, uploaded once.</summary>
    public int StaticVertices { get; }

    /// <summary>
    /// Solids come first under the 3D camera with depth testing; world labels and then the HUD
    /// follow in window pixels without it, so they cover the solids whatever their distance, and
    /// the HUD covers the labels.
    /// </summary>
    public void Frame()
    {
        _road.Frame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(20, 22, 26, 255));
        // The clear colour remains visible only as the bars around the box; the level's background
        // fills the box itself.
        Raylib.DrawRectangle(_box.X, _box.Y, _box.Width, _box.Height, _background);
        Begin();
        Raylib.DrawMesh(_static, _material, Matrix4x4.Identity);
        for (var i = 0; i < _parts.Length; i++)
        {
            _road.Pose(i, out var position, out var rotation);
            foreach (var part in _parts[i])
            {
                // The right-hand rotation acts first, so the part is turned within the car and
                // then with it.
                var r = rotation * part.Rotation;
                Triangles(part.Shape, position + Vector3.Transform(part.Position * _scale, rotation), r, part.Size * _scale, part.Rgb, cull: true, null);
            }
        }
        // The last partly filled buffer must be drawn before End takes the camera's matrices away.
        Flush();
        End();
        var font = _face.Font;
        for (var i = 0; i < _labels.Length; i++)
        {
            _road.Pose(i, out var position, out var rotation);
            var label = _labels[i];
            WorldLabel(font, position + Vector3.Transform(label.Local * _scale, rotation), label);
        }
        foreach (var (at, label) in _rising) WorldLabel(font, at, label);
        foreach (var (rect, roundness, color) in _rects) Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        foreach (var (text, at, size, color) in _texts) Line(font, text, at, size, color);
        Raylib.EndDrawing();
    }

    private void WorldLabel(Font font, Vector3 p, in Label label)
    {
        if (!_view.Project(p, out var ndc, out var unitsToHeight)) return;
        var pixels = label.Size * unitsToHeight * _box.Height / TextPainter.CapHeight;
        // Text under two pixels is unreadable, so its nine passes per character are saved.
        if (pixels < 2f) return;
        var scale = pixels / font.BaseSize;
        var width = 0f;
        foreach (var ch in label.Text) width += Raylib.GetGlyphInfo(font, ch).AdvanceX * scale;
        // Maps the view's -1 to 1 range into the box and centres the text there; Y is flipped
        // because window pixels count downwards. With the box at 0 and 540 wide, an ndc.X of 0.5
        // lands on 405, and a text 60 wide starts at 375. Rounding keeps the glyphs on whole
        // pixels.
        var at = new Vector2(MathF.Round(_box.X + (ndc.X * 0.5f + 0.5f) * _box.Width - width / 2f), MathF.Round(_box.Y + (0.5f - ndc.Y * 0.5f) * _box.Height - pixels / 2f));
        // The outline is 6% of the text size but at least one pixel: 50 pixels give 3, 10 pixels
        // give 1.
        var rim = MathF.Max(1f, pixels * 0.06f);
        foreach (var ch in label.Text)
        {
            // Eight shifted copies make the outline and the face goes over them. This is done
            // character by character, so a letter's outline may overlap the face of the one before
            // it.
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) Raylib.DrawTextCodepoint(font, ch, at + new Vector2(dx * rim, dy * rim), pixels, label.Edge);
            Raylib.DrawTextCodepoint(font, ch, at, pixels, label.Color);
            at.X += Raylib.GetGlyphInfo(font, ch).AdvanceX * scale;
        }
    }

    private static void Line(Font font, string text, Vector2 at, float pixels, RlColor color)
    {
        var scale = pixels / font.BaseSize;
        foreach (var ch in text)
        {
            Raylib.DrawTextCodepoint(font, ch, at, pixels, color);
            at.X += Raylib.GetGlyphInfo(font, ch).AdvanceX * scale;
        }
    }

    private void Begin()
    {
        // Draws the 2D shapes still queued, such as the background rectangle, while the window's
        // projection is in force; otherwise they would come out under the camera's.
        Rlgl.DrawRenderBatchActive();
        // OpenGL measures the viewport from the bottom edge: in a window 1000 high, a box at Y 30
        // and 900 high starts at 1000 - 30 - 900 = 70.
        Rlgl.Viewport(_box.X, Raylib.GetRenderHeight() - _box.Y - _box.Height, _box.Width, _box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var v = _view;
        var (sx, sy) = (v.Shift.X, v.Shift.Y);
        // The shift slides the view sideways in units of half its size: a half width of 10 with a
        // shift of 0.1 spans -11 to 9. The perspective case does the same at the near plane, where
        // the half size is the near distance times the tangent.
        if (v.Orthographic) Rlgl.Ortho(v.HalfWidth * (-1f - sx), v.HalfWidth * (1f - sx), v.HalfHeight * (-1f - sy), v.HalfHeight * (1f - sy), v.Near, v.Far);
        else Rlgl.Frustum(v.Near * v.TanX * (-1f - sx), v.Near * v.TanX * (1f - sx), v.Near * v.TanY * (-1f - sy), v.Near * v.TanY * (1f - sy), v.Near, v.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(WorldRenderer.Gl(v.Eye), WorldRenderer.Gl(v.Eye + v.Forward), WorldRenderer.Gl(v.Up)));
        Rlgl.EnableDepthTest();
        // Triangles has already dropped the faces turned away, and negating Z reverses the
        // winding, so the GPU must not cull by winding here.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Undoes Begin and must be paired with it: the projection comes off the stack, while the model
    /// view, which was never pushed, goes back to identity.
    /// </summary>
    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>One solid's triangles, lit and fogged; to <paramref name="emit"/> when baking, else into the frame's buffer.</summary>
    private void Triangles(ShapeKind kind, Vector3 c, Quaternion r, Vector3 size, Vector3 rgb, bool cull, Action<Vector3, Vector3>? emit)
    {
        // Half the diagonal is the radius of a sphere around the solid's bounding box: size (2, 1,
        // 2) has length 3, so the radius is 1.5. The test may keep a solid that is just out of
        // view but does not drop a visible one for its size.
        if (cull && _view.Culls(c, 0.5f * size.Length())) return;
        if (kind is ShapeKind.Box or ShapeKind.Plane)
        {
            var ax = Vector3.Transform(Vector3.UnitX, r);
            var ay = Vector3.Transform(Vector3.UnitY, r);
            var az = Vector3.Transform(Vector3.UnitZ, r);
            var hx = ax * (size.X * 0.5f);
            // A plane has no thickness, so its upper face passes through the centre and is the
            // only one drawn.
            var hy = ay * (kind == ShapeKind.Plane ? 0f : size.Y * 0.5f);
            var hz = az * (size.Z * 0.5f);
            Face(c + hy, ay, hz, hx, rgb, cull, emit);
            if (kind == ShapeKind.Plane) return;
            Face(c + hx, ax, hy, hz, rgb, cull, emit);
            Face(c - hx, -ax, hy, hz, rgb, cull, emit);
            Face(c - hy, -ay, hz, hx, rgb, cull, emit);
            Face(c + hz, az, hx, hy, rgb, cull, emit);
            Face(c - hz, -az, hx, hy, rgb, cull, emit);
            return;
        }
        var shape = kind == ShapeKind.Sphere ? _sphere : _cylinder;
        // Normals are scaled by the inverse of the size so that a stretched sphere or cylinder is
        // lit correctly; the size must therefore not be zero on any axis.
        var inverse = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);
        var normals = shape.DistinctNormals;
        // Light depends only on the normal, so it is worked out once per distinct normal and
        // reused by the triangles that share it; fog depends on position and is added per vertex.
        for (var k = 0; k < normals.Length; k++)
        {
            _n[k] = Vector3.Normalize(Vector3.Transform(normals[k] * inverse, r));
            _c[k] = _shading.Light(rgb, _n[k]);
        }
        for (var i = 0; i < shape.Positions.Length; i++) _p[i] = c + Vector3.Transform(shape.Positions[i] * size, r);
        var idx = shape.Indices;
        var of = shape.NormalIndex;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], d = idx[t + 2];
            // The sum of the corner normals stands for the triangle's direction. Only the sign of
            // the dot product counts, so it need not be normalized; zero or more means the
            // triangle faces away from the eye or is edge-on.
            if (cull && Vector3.Dot(_n[of[a]] + _n[of[b]] + _n[of[d]], _p[a] - _view.Eye) >= 0f) continue;
            Put(_p[a], _shading.Fogged(_c[of[a]], _p[a]), emit);
            Put(_p[b], _shading.Fogged(_c[of[b]], _p[b]), emit);
            Put(_p[d], _shading.Fogged(_c[of[d]], _p[d]), emit);
        }
    }

    private void Face(Vector3 c, Vector3 normal, Vector3 u, Vector3 v, Vector3 rgb, bool cull, Action<Vector3, Vector3>? emit)
    {
        // For a flat face the sign is the same from any point on it, so the centre decides for the
        // whole face.
        if (cull && Vector3.Dot(normal, c - _view.Eye) >= 0f) return;
        // Light and fog are taken once, at the centre, so the face has a single colour however
        // large it is.
        var lit = _shading.Fogged(_shading.Light(rgb, normal), c);
        // Two triangles share the diagonal from +u+v to -u-v; u and v are half edges, so the
        // corners lie at the centre plus or minus each.
        Put(c + u + v, lit, emit);
        Put(c - u + v, lit, emit);
        Put(c - u - v, lit, emit);
        Put(c + u + v, lit, emit);
        Put(c - u - v, lit, emit);
        Put(c + u - v, lit, emit);
    }

    /// <summary>
    /// With a callback the vertex goes to the baked world and the frame's buffer stays untouched;
    /// without one it joins the buffer, which is drawn first if full.
    /// </summary>
    private void Put(Vector3 p, Vector3 rgb, Action<Vector3, Vector3>? emit)
    {
        if (emit is not null)
        {
            emit(p, rgb);
            return;
        }
        if (_count == Capacity) Flush();
        _positions[3 * _count] = p.X;
        _positions[3 * _count + 1] = p.Y;
        _positions[3 * _count + 2] = -p.Z;
        _colors[4 * _count] = WorldRenderer.ToByte(rgb.X);
        _colors[4 * _count + 1] = WorldRenderer.ToByte(rgb.Y);
        _colors[4 * _count + 2] = WorldRenderer.ToByte(rgb.Z);
        _colors[4 * _count + 3] = 255;
        _count++;
    }

    private void Flush()
    {
        if (_count == 0) return;
        // In raylib's mesh layout buffer 0 holds positions and buffer 3 colours; only the filled
        // part is sent.
        Raylib.UpdateMeshBuffer(_dynamic, 0, (ReadOnlySpan<float>)_positions.AsSpan(0, 3 * _count), 0);
        Raylib.UpdateMeshBuffer(_dynamic, 3, (ReadOnlySpan<byte>)_colors.AsSpan(0, 4 * _count), 0);
        // A copy of the mesh struct takes the smaller counts while still naming the same GPU
        // buffers, so _dynamic keeps its full capacity.
        var draw = _dynamic;
        draw.VertexCount = _count;
        draw.TriangleCount = _count / 3;
        Raylib.DrawMesh(draw, _material, Matrix4x4.Identity);
        _count = 0;
    }

    /// <summary>
    /// Looks at the object itself and then at each parent, so something nested deep inside a car
    /// still counts as on it.
    /// </summary>
    private static bool OnCar(Velmo.Engine.Transform t, HashSet<SceneObject> cars)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (cars.Contains(p.SceneObject)) return true;
        return false;
    }

    /// <summary>
    /// Gives a parent before its children and includes inactive objects; callers that mind must
    /// check for themselves.
    /// </summary>
    private static IEnumerable<Velmo.Engine.Transform> Tree(Velmo.Engine.Transform t)
    {
        yield return t;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var d in Tree(t.GetChild(i))) yield return d;
    }

    /// <summary>The car's solids relative to its root, whether single shapes or a set's parts.</summary>
    private static Part[] PartsOf(Velmo.Engine.Transform car)
    {
        var inverse = Quaternion.Inverse(car.Rotation);
        var carScale = car.LossyScale;
        var parts = new List<Part>();
        foreach (var t in Tree(car))
        {
            if (!t.SceneObject.ActiveInHierarchy) continue;
            t.GetWorldPose(out var position, out var rotation, out var scale);
            // Reverses what Frame does: take off the position, turn back, divide by the scale. For
            // an unturned car at x 10 with scale 2, a part at x 13 is stored as 1.5, and Frame
            // gets 10 + 1.5 * 2 = 13 again.
            var local = Vector3.Transform(position - car.Position, inverse) / carScale;
            var turn = inverse * rotation;
            var k = scale / carScale;
            if (t.SceneObject.GetComponent<ShapeRenderer>() is { Enabled: true } s && s.Color.A > 0f)
                parts.Add(new Part(s.Shape, local + Vector3.Transform(s.Offset * k, turn), turn, s.Size * k, new Vector3(s.Color.R, s.Color.G, s.Color.B)));
            // Checked separately from the single shape above, so an object with both components
            // adds the parts of both.
            if (t.SceneObject.GetComponent<ShapeSet>() is { Enabled: true, Look: { } look } set)
                foreach (var part in look.Parts)
                {
                    var color = part.ColorFor(set.Color, set.Accent);
                    if (color.A <= 0f) continue;
                    parts.Add(new Part(part.Shape, local + Vector3.Transform(part.Offset * k, turn), turn * part.Rotation, part.Size * k, new Vector3(color.R, color.G, color.B)));
                }
        }
        return [.. parts];
    }

    private static Label LabelOf(Velmo.Engine.Transform car)
    {
        // Takes the first text in tree order; First throws when a car has none, so each car needs
        // a label.
        var text = Tree(car).Select(t => t.SceneObject.GetComponent<WorldText>()).First(w => w is not null)!;
        var local = Vector3.Transform(text.WorldPosition - car.Position, Quaternion.Inverse(car.Rotation)) / car.LossyScale;
        var outline = text.OutlineColor;
        return new Label(local, text.Text, text.Size, WorldRenderer.ToRl(text.Color), WorldRenderer.ToRl(outline));
    }

    private void Hud(SceneObject obj, float parentScale, List<(Rectangle, float, RlColor)> rects, List<(string, Vector2, float, RlColor)> texts)
    {
        if (!obj.ActiveInHierarchy) return;
        var t = obj.Transform;
        // The smaller axis wins, so corners and text still fit an unevenly scaled element: a
        // parent scale of 0.5 with a local (1, 0.8) gives 0.4. Near zero, the element and
        // everything below it is skipped.
        var scale = parentScale * MathF.Min(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y));
        if (scale <= 1e-4f) return;
        var childScale = scale;
        if (obj.GetComponent<UIRect>() is { } ui)
        {
            // The content scale applies to the children only; this element's own corners and text
            // use the scale without it.
            childScale *= ui.ContentScale;
            var r = ui.Rect;
            var px = new Rectangle(_box.X + r.X * _box.Scale, _box.Y + r.Y * _box.Scale, r.Width * _box.Scale, r.Height * _box.Scale);
            if (r.Width > 0f && r.Height > 0f)
            {
                if (obj.GetComponent<UiImage>() is { IsActiveAndEnabled: true, Filled: true } image && image.DrawColor.A > 0f)
                {
                    // DrawRectangleRounded wants the radius as a fraction of half the shorter
                    // side, hence the limit and the division: a 200 by 80 rectangle with radius 20
                    // gives 20 / 40 = 0.5.
                    var radius = MathF.Min(MathF.Max(image.CornerRadius, 0f) * _box.Scale * scale, MathF.Min(px.Width, px.Height) / 2f);
                    rects.Add((px, radius / (MathF.Min(px.Width, px.Height) / 2f), WorldRenderer.ToRl(image.DrawColor)));
                }
                if (obj.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } label && label.Text.Length > 0)
                {
                    // Text is kept at 14 pixels or more. It is measured with zero spacing because
                    // Line adds none between characters.
                    var size = MathF.Max(14f, label.FontSize * scale * _box.Scale);
                    var width = Raylib.MeasureTextEx(_face.Font, label.Text, size, 0f).X;
                    var at = new Vector2(px.X + (px.Width - width) / 2f, px.Y + (px.Height - size) / 2f);
                    texts.Add((label.Text, at, size, WorldRenderer.ToRl(label.DrawColor)));
                }
            }
        }
        // Children are added after their parent, so their rectangles are painted over it.
        for (var i = 0; i < t.ChildCount; i++) Hud(t.GetChild(i).SceneObject, childScale, rects, texts);
    }

    public void Dispose()
    {
        // Must run while the window is still open, because the meshes and the font live in its
        // graphics context.
        Raylib.UnloadMesh(_static);
        Raylib.UnloadMesh(_dynamic);
        _face.Dispose();
    }
}
