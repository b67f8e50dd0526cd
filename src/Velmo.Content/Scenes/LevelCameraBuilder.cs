using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;
using static Velmo.Content.LevelGeometry;
using static Velmo.Content.LevelParts;

namespace Velmo.Content;

/// <summary>
/// A level's camera rig: a pivot the road moves per layout, the rig the swipe turns, one virtual
/// camera per layout framed so its road fills the view between the HUD's top bar and its upgrade
/// cards (on a landscape canvas, beside the cards: <see cref="CameraFraming"/>), and the real camera.
/// </summary>
public static class LevelCameraBuilder
{
    public const float VerticalFov = 55f;
    public const float Elevation = 50f;

    // The part of the 1080 × 1920 canvas the road may use: under the HUD's top band (coins, the
    // next-map button, the boosts and the tap hint, with a gap so no bend runs along the hint's
    // edge), above the strip over the upgrade cards where the merge call and the tutorial's
    // captions show, clear of the screen's sides.
    public const float Top = 496f;
    public const float Bottom = 1345f;
    private const float Side = 24f;

    /// <summary>The band on the portrait canvas.</summary>
    public static readonly FramingBand Portrait = new(Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y, Side, Top, Bottom);

    /// <summary>
    /// The band on the narrowest landscape canvas, seen through a lens shifted to its middle: a
    /// frame that fits it fits every wider one, whose band only grows at both sides.
    /// </summary>
    public static readonly FramingBand Landscape = new(
        LandscapeLayout.NarrowestWidth - (LandscapeLayout.BandRightMargin - LandscapeLayout.BandLeft), Canvas.LandscapeHeight,
        LandscapeLayout.BandLeft, LandscapeLayout.BandTop, LandscapeLayout.BandBottom);

    /// <summary>The lens shift (-1 to 1 across) that puts the view's middle on the landscape band's, on a canvas <paramref name="width"/> wide.</summary>
    public static float LandscapeShift(float width) => -(LandscapeLayout.BandRightMargin - LandscapeLayout.BandLeft) / width;

    public static void Build(Transform root, LevelManager level, SplineManager road, LevelDesign d)
    {
        var pivot = Child(root, "CameraPivot", road.m_CameraRotationPositions.Count > 0 ? road.m_CameraRotationPositions[0] : Vector3.Zero);
        var rig = Child(pivot.Transform, "CameraRig");
        level.m_ParentRotationCameraTransform = pivot.Transform;
        var framing = rig.AddComponent<CameraFraming>();
        framing.m_Design = d;
        for (var k = 0; k < d.m_Layouts.Count; k++)
        {
            var (aim, offset) = Frame(d, d.m_Layouts[k]);
            var vcamObject = Child(rig.Transform, "VirtualCamera" + k, offset);
            vcamObject.Transform.LocalRotation = SplineFollower.LookAlong(aim - offset);
            var vcam = vcamObject.AddComponent<VirtualCamera>();
            vcam.FieldOfView = VerticalFov;
            vcam.Priority = k == 0 ? 1 : 0;
            level.m_Cameras.Add(vcam);
            framing.m_Cameras.Add(vcam);
        }
        var cameraObject = Child(root, "MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = VerticalFov;
        camera.FarClip = 600f;
        level.m_CameraBrain = cameraObject.AddComponent<CameraBrain>();
        var pinch = cameraObject.AddComponent<PinchZoom>();
        pinch.Brain = level.m_CameraBrain;
        level.m_Pinch = pinch;
        cameraObject.AddComponent<NoFogForCamera>().AllowFog = true;
        level.m_CameraTransform = cameraObject.Transform;
        framing.m_Camera = camera;
        var controller = rig.AddComponent<CameraController>();
        controller.m_CameraTransform = rig.Transform;
        controller.m_CameraSwipeSens = 4f;
        controller.m_CameraBrain = level.m_CameraBrain;
        rig.AddComponent<PinchController>();
    }

    /// <summary>
    /// The camera for a layout, relative to its centre: at the usual angle unless a flatter look
    /// shows the finish straight (where the cars bunch and the payouts rise) clearly larger, as it
    /// does for a road much deeper than it is wide.
    /// </summary>
    public static (Vector3 Aim, Vector3 Offset) Frame(LevelDesign d, RoadLayoutDesign layout) => Frame(d, layout, Portrait);

    /// <summary>The camera for a layout inside <paramref name="band"/>, relative to the layout's centre.</summary>
    public static (Vector3 Aim, Vector3 Offset) Frame(LevelDesign d, RoadLayoutDesign layout, FramingBand band)
    {
        var best = Frame(d, layout, Elevation, band);
        var bestSize = StraightOnScreen(d, layout, best, band);
        foreach (var elevation in FlatterElevations)
        {
            var frame = Frame(d, layout, elevation, band);
            var size = StraightOnScreen(d, layout, frame, band);
            if (size <= bestSize * 1.1f) continue;
            (best, bestSize) = (frame, size);
        }
        return best;
    }

    private static readonly float[] FlatterElevations = [45f, 40f, 36f];

    /// <summary>How long the main straight shows on the canvas, seen from <paramref name="frame"/>.</summary>
    private static float StraightOnScreen(LevelDesign d, RoadLayoutDesign layout, (Vector3 Aim, Vector3 Offset) frame, FramingBand band)
    {
        var centre = Centre(d, layout);
        var a = Project(Ground(d.m_Straight[0]) - centre, frame.Aim, frame.Offset, band);
        var b = Project(Ground(d.m_Straight[^1]) - centre, frame.Aim, frame.Offset, band);
        return Vector2.Distance(a, b);
    }

    /// <summary>Where a point shows on the band's canvas from a camera at <paramref name="eye"/> looking at <paramref name="aim"/>.</summary>
    private static Vector2 Project(Vector3 point, Vector3 aim, Vector3 eye, FramingBand band)
    {
        var forward = Vector3.Normalize(aim - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var tanY = MathF.Tan(VerticalFov * MathF.PI / 360f);
        var tanX = tanY * band.Width / band.Height;
        var v = point - eye;
        var depth = MathF.Max(Vector3.Dot(v, forward), 1e-3f);
        return new Vector2((Vector3.Dot(v, right) / depth / tanX + 1f) / 2f * band.Width,
            (1f - Vector3.Dot(v, up) / depth / tanY) / 2f * band.Height);
    }

    /// <summary>
    /// The nearest camera at <paramref name="elevationDegrees"/>, relative to the layout's centre, that sees the whole road (its width and
    /// the cars on it) inside the free part of the screen: it looks down at a fixed angle at a point
    /// slid along the road's depth, and the slide that lets it come closest wins.
    /// </summary>
    private static (Vector3 Aim, Vector3 Offset) Frame(LevelDesign d, RoadLayoutDesign layout, float elevationDegrees, FramingBand band)
    {
        var centre = Centre(d, layout);
        var points = new List<Vector3>();
        for (var i = 0; i < PointCount(d, layout); i++)
        {
            var p = PointOf(d, layout, i) - centre;
            foreach (var (dx, dz) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
            {
                points.Add(p + new Vector3(dx * RoadWidth * 0.6f, 0f, dz * RoadWidth * 0.6f));
                points.Add(p + new Vector3(dx * RoadWidth * 0.6f, 1.6f, dz * RoadWidth * 0.6f));
            }
        }
        var e = elevationDegrees * MathF.PI / 180f;
        var back = new Vector3(0f, MathF.Sin(e), MathF.Cos(e));
        var candidates = new List<(float Slide, float Distance)>();
        for (var slide = -30f; slide <= 30f; slide += 0.5f)
        {
            var aim = new Vector3(0f, 0f, slide);
            float near = 5f, far = 400f;
            if (!Fits(points, aim, back, far, band, out _)) continue;
            for (var step = 0; step < 40; step++)
            {
                var mid = (near + far) / 2f;
                if (Fits(points, aim, back, mid, band, out _)) far = mid;
                else near = mid;
            }
            candidates.Add((slide, far));
        }
        if (candidates.Count == 0) return (Vector3.Zero, back * 120f);
        // Nearly as close as can be, and of those the one that sits the road mid-way between the bars.
        var closest = candidates.Min(c => c.Distance);
        var best = candidates[0];
        var bestOff = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c.Distance > closest * 1.12f) continue;
            Fits(points, new Vector3(0f, 0f, c.Slide), back, c.Distance, band, out var middle, wantMiddle: true);
            var off = MathF.Abs(middle - (band.Top + band.Bottom) / 2f);
            if (off >= bestOff) continue;
            bestOff = off;
            best = c;
        }
        var chosen = new Vector3(0f, 0f, best.Slide);
        return (chosen, chosen + back * best.Distance);
    }

    /// <summary>Whether every point shows inside the free part of the screen; <paramref name="middle"/> is the middle of their span on the canvas.</summary>
    private static bool Fits(List<Vector3> points, Vector3 aim, Vector3 back, float distance, FramingBand band, out float middle, bool wantMiddle = false)
    {
        middle = 0f;
        float low = float.MaxValue, high = float.MinValue;
        var fits = true;
        var eye = aim + back * distance;
        var forward = Vector3.Normalize(aim - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var tanY = MathF.Tan(VerticalFov * MathF.PI / 360f);
        var tanX = tanY * band.Width / band.Height;
        foreach (var p in points)
        {
            var v = p - eye;
            var depth = Vector3.Dot(v, forward);
            if (depth < 1f) return false;
            var x = Vector3.Dot(v, right) / depth / tanX;
            var y = Vector3.Dot(v, up) / depth / tanY;
            var cx = (x + 1f) / 2f * band.Width;
            var cy = (1f - y) / 2f * band.Height;
            low = MathF.Min(low, cy);
            high = MathF.Max(high, cy);
            if (cx < band.Side || cx > band.Width - band.Side || cy < band.Top || cy > band.Bottom)
            {
                // The search only asks yes or no; the span's middle is wanted of a fit alone.
                if (!wantMiddle) return false;
                fits = false;
            }
        }
        middle = (low + high) / 2f;
        return fits;
    }
}
