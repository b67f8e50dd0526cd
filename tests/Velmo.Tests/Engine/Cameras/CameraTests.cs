/*
 * Runs the camera brain inside a test engine and checks which virtual camera it follows, and how
 * it moves the real camera there. Each test puts a brain and a camera on one object, adds virtual
 * cameras on objects of their own, then steps the engine, since the results are read only after a
 * step. Position and rotation are read from the brain's transform, field of view from the camera.
 * The zoom tests add a pinch component, feed wheel notches to the input and watch the brain's zoom
 * factor.
 */
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class CameraTests
{
    private static readonly Quaternion Yaw90 = Transform.FromEuler(new Vector3(0f, 90f, 0f));
    /// <summary>
    /// Midway between no turn and Yaw90, so it is the rotation a linear blend must show at its
    /// halfway point.
    /// </summary>
    private static readonly Quaternion Yaw45 = Transform.FromEuler(new Vector3(0f, 45f, 0f));

    /// <summary>
    /// Call order matters when priorities are equal: the blend test expects the camera made first
    /// to stay live.
    /// </summary>
    private static VirtualCamera Virtual(EngineTestKit kit, string name, int priority, Vector3 position, Quaternion rotation, float fov)
    {
        var obj = kit.Object(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        var v = obj.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    /// <summary>
    /// Brain and camera share the object, so a test can read the blended pose from brain.Transform
    /// and the resulting lens from the camera.
    /// </summary>
    private static (CameraBrain Brain, Camera Camera) Brain(EngineTestKit kit, CameraBlend blend)
    {
        var obj = kit.Object("main camera");
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        var brain = obj.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return (brain, camera);
    }

    [Theory]
    [InlineData(BlendStyle.Linear, 1f)]
    [InlineData(BlendStyle.Cut, 1f)]
    [InlineData(BlendStyle.Linear, 0f)]
    public void The_brain_cuts_to_the_first_live_camera_then_blends_or_cuts_to_the_next(BlendStyle style, float duration)
    {
        // Guards against the wrong camera going live (priority, ties), blends that are not linear in game time, that aim at a stale pose, or cuts that blend.
        using var kit = new EngineTestKit();
        var (brain, camera) = Brain(kit, new CameraBlend(style, duration));
        // The factor multiplies the virtual camera's field of view: 60 gives 30 at the start, and
        // 40 gives 20 once the side camera is live.
        brain.ZoomFactor = 0.5f;
        var start = Virtual(kit, "start", 10, Vector3.Zero, Quaternion.Identity, 60f);
        // Same priority as "start" but 50 units up, so a wrong choice in the tie shows in the
        // position as well as in LiveCamera.
        Virtual(kit, "tied later", 10, new Vector3(0f, 50f, 0f), Quaternion.Identity, 60f);
        var side = Virtual(kit, "side", 5, new Vector3(10f, 0f, 0f), Yaw90, 40f);

        kit.Step();
        Assert.Same(start, brain.LiveCamera);
        Assert.False(brain.IsBlending);
        Geometry.Near(Vector3.Zero, brain.Transform.Position);
        Assert.Equal(30f, camera.FieldOfView, 1e-4f);

        side.Priority = 20;
        kit.Step();
        Assert.Same(side, brain.LiveCamera);
        // A linear blend of zero duration has to behave as a cut: the full pose and lens arrive in
        // the very step that changes the live camera.
        if (style == BlendStyle.Cut || duration <= 0f)
        {
            Assert.False(brain.IsBlending);
            Geometry.Near(side.Transform.Position, brain.Transform.Position);
            Geometry.SameRotation(Yaw90, brain.Transform.Rotation);
            Assert.Equal(20f, camera.FieldOfView, 1e-4f);
            return;
        }

        Assert.True(brain.IsBlending);
        // The step that starts the blend still shows the old pose, though LiveCamera already names
        // the new one. Progress counts from the next step.
        Geometry.Near(Vector3.Zero, brain.Transform.Position);
        // Thirty steps make half of a blend of duration 1, at 60 steps to the unit: x is 10 × 0.5
        // = 5.
        kit.Step(30);
        Assert.True(brain.IsBlending);
        Geometry.Near(new Vector3(5f, 0f, 0f), brain.Transform.Position, 1e-3f);
        Geometry.SameRotation(Yaw45, brain.Transform.Rotation, 1e-3f);
        Assert.Equal(25f, camera.FieldOfView, 1e-2f);   // (60 + 40) / 2, zoomed by half

        // The blend follows the live camera: a quarter of the way on, aiming at where it is now.
        side.Transform.Position = new Vector3(10f, 8f, 0f);
        // Now 45 of 60 steps are done, so the weight is 0.75 and the moved target gives (10 ×
        // 0.75, 8 × 0.75) = (7.5, 6).
        kit.Step(15);
        Geometry.Near(new Vector3(7.5f, 6f, 0f), brain.Transform.Position, 1e-2f);

        // Sixteen more make 61, one past the 60 the blend needs, so rounding in the summed time
        // cannot leave it unfinished.
        kit.Step(16);
        Assert.False(brain.IsBlending);
        Geometry.Near(side.Transform.Position, brain.Transform.Position);
        Geometry.SameRotation(Yaw90, brain.Transform.Rotation);
    }

    /// <summary>
    /// The expected values follow from dividing by 1.1 for each notch: 1 / 1.1³ = 0.7513. Ten
    /// notches would give 0.386 or 2.594, held to 0.6 and 1.4. In the last row 1.4 / 1.1⁶ = 0.7903;
    /// had the unclamped 2.594 been kept, the result would still be 1.4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f }, 0.7513148f)]
    [InlineData(new[] { 10f }, 0.6f)]
    [InlineData(new[] { -10f }, 1.4f)]
    [InlineData(new[] { -10f, 6f }, 0.7902630f)]   // clamped at 1.4, then back in from there
    public void Pinch_zoom_divides_the_zoom_by_the_pinch_and_clamps_it(float[] wheel, float expected)
    {
        // Guards against the zoom running past its bounds, remembering the unclamped value, or not reaching the camera's field of view.
        using var kit = new EngineTestKit();
        var (brain, camera) = Brain(kit, new CameraBlend(BlendStyle.Cut, 0f));
        brain.SceneObject.AddComponent<PinchZoom>();
        Virtual(kit, "view", 0, Vector3.Zero, Quaternion.Identity, 50f);

        foreach (var notches in wheel)
        {
            // Each entry gets a step of its own, so the first is clamped before the second
            // arrives. Queued together, -10 and 6 could merge into -4.
            kit.Engine.Input.Wheel(notches);
            kit.Step();
        }

        Assert.Equal(expected, brain.ZoomFactor, 1e-4f);
        Assert.Equal(50f * expected, camera.FieldOfView, 1e-3f);
    }

    [Fact]
    public void The_wheel_over_the_user_interface_does_not_zoom_the_view_behind_it()
    {
        // Guards against the wheel zooming the road behind a pop-up or a full-screen ad.
        using var kit = new EngineTestKit();
        var (brain, _) = Brain(kit, new CameraBlend(BlendStyle.Cut, 0f));
        brain.SceneObject.AddComponent<PinchZoom>();
        Virtual(kit, "view", 0, Vector3.Zero, Quaternion.Identity, 50f);
        var canvas = kit.Object("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var panel = kit.Object("panel", canvas);
        panel.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(1080f, 400f), new Vector2(0f, 200f));
        var image = panel.AddComponent<Image>();
        kit.Step();
        var overPanel = panel.GetComponent<UIRect>()!.Rect.Center;
        var overRoad = new Vector2(540f, 960f);
        // Both points are checked first; otherwise the zoom results below could hold merely
        // because the pointer was not where the test assumes.
        Assert.True(kit.Engine.Input.IsOverGui(overPanel));
        Assert.False(kit.Engine.Input.IsOverGui(overRoad));

        kit.Engine.Input.PointerMove(overPanel);
        kit.Engine.Input.Wheel(3f);
        kit.Step();
        Assert.Equal(1f, brain.ZoomFactor, 1e-4f);

        // A graphic that takes no pointer lets the wheel through, as the road does.
        image.RaycastTarget = false;
        // The pointer has not moved since the blocked scroll, so RaycastTarget alone accounts for
        // the different outcome.
        kit.Engine.Input.Wheel(3f);
        kit.Step();
        Assert.Equal(0.7513148f, brain.ZoomFactor, 1e-4f);

        image.RaycastTarget = true;
        kit.Engine.Input.PointerMove(overRoad);
        kit.Engine.Input.Wheel(-3f);
        kit.Step();
        // Three notches back undo the three before: 0.7513 × 1.331 = 1.
        Assert.Equal(1f, brain.ZoomFactor, 1e-3f);
    }
}
