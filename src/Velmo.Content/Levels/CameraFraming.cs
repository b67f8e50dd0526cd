using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// Keeps a level's virtual cameras framed for the canvas's shape: as built on the portrait canvas;
/// on a landscape one each camera takes the frame of the landscape band (worked out the first time
/// it is needed), and the live camera's lens is shifted to the band's middle.
/// </summary>
public sealed class CameraFraming : Component
{
    public LevelDesign? m_Design;
    /// <summary>One a layout, in layout order.</summary>
    public List<VirtualCamera> m_Cameras = [];
    public Camera? m_Camera;

    private (Vector3 Position, Quaternion Rotation)[]? _portrait;
    private (Vector3 Position, Quaternion Rotation)[]? _landscape;
    private bool _isLandscape;

    protected override void OnFrame()
    {
        var display = SceneObject.Engine.Display;
        var landscape = display.Landscape;
        // The width may change without the shape: the shift follows every resize.
        if (m_Camera is not null) m_Camera.LensShift = landscape ? new Vector2(LevelCameraBuilder.LandscapeShift(display.CanvasSize.X), 0f) : Vector2.Zero;
        if (landscape == _isLandscape) return;
        _isLandscape = landscape;
        _portrait ??= Poses(LevelCameraBuilder.Portrait, current: true);
        var poses = landscape ? _landscape ??= Poses(LevelCameraBuilder.Landscape, current: false) : _portrait;
        for (var k = 0; k < m_Cameras.Count && k < poses.Length; k++)
        {
            m_Cameras[k].Transform.LocalPosition = poses[k].Position;
            m_Cameras[k].Transform.LocalRotation = poses[k].Rotation;
        }
    }

    private (Vector3, Quaternion)[] Poses(FramingBand band, bool current)
    {
        var poses = new (Vector3, Quaternion)[m_Cameras.Count];
        for (var k = 0; k < poses.Length; k++)
        {
            if (current || m_Design is null || k >= m_Design.m_Layouts.Count)
            {
                poses[k] = (m_Cameras[k].Transform.LocalPosition, m_Cameras[k].Transform.LocalRotation);
                continue;
            }
            var (aim, offset) = LevelCameraBuilder.Frame(m_Design, m_Design.m_Layouts[k], band);
            poses[k] = (offset, SplineFollower.LookAlong(aim - offset));
        }
        return poses;
    }
}
