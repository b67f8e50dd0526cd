using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// On the real camera: after each frame, moves the camera to the live virtual camera (highest
/// priority), blending over <see cref="DefaultBlend"/> when the live one changes.
/// </summary>
/// <remarks>
/// A blend runs in game time from wherever the camera is when the live camera changes (mid-blend
/// included) to the live camera's pose of each frame, so it follows a camera that moves. The first
/// live camera the brain ever has is cut to: a level opens framed, not swooping in from the origin.
/// </remarks>
public sealed class CameraBrain : Component
{
    public CameraBlend DefaultBlend = new(BlendStyle.Linear, 1f);
    /// <summary>Multiplies the live field of view (the pinch zoom sets it).</summary>
    public float ZoomFactor = 1f;

    private VirtualCamera? _live;
    private Camera? _camera;
    private bool _placed;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFieldOfView;
    private float _fieldOfView;

    public VirtualCamera? LiveCamera => _live;
    public bool IsBlending => _blending;

    /// <summary>0 at the start of the current blend, 1 at its end (1 when not blending).</summary>
    public float BlendProgress => _blending ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;

    protected internal override void OnAfterFrame()
    {
        if (_blending) _blendElapsed += SceneObject.Engine.Time.DeltaTime;

        var best = Pick(SceneObject.Engine.Rendering.virtualCameras);
        if (best != _live)
        {
            _live = best;
            if (best is not null) Begin();
        }
        if (_live is null) return;

        var position = _live.Transform.Position;
        var rotation = _live.Transform.Rotation;
        var fieldOfView = _live.FieldOfView;
        if (_blending)
        {
            var t = _blendElapsed / _blendDuration;
            if (t >= 1f) _blending = false;
            else
            {
                position = Vector3.Lerp(_fromPosition, position, t);
                rotation = Quaternion.Slerp(_fromRotation, rotation, t);
                fieldOfView = _fromFieldOfView + (fieldOfView - _fromFieldOfView) * t;
            }
        }
        Apply(position, rotation, fieldOfView);
    }

    private static VirtualCamera? Pick(List<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
            if (best is null || cameras[i].Priority > best.Priority) best = cameras[i];
        return best;
    }

    private void Begin()
    {
        _blending = _placed && DefaultBlend.Style == BlendStyle.Linear && DefaultBlend.Duration > 0f;
        if (!_blending) return;
        _blendElapsed = 0f;
        _blendDuration = DefaultBlend.Duration;
        _fromPosition = Transform.Position;
        _fromRotation = Transform.Rotation;
        _fromFieldOfView = _fieldOfView;
    }

    private void Apply(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        // The blend works on the unzoomed field of view, so a pinch during a blend does not jump.
        _fieldOfView = fieldOfView;
        _placed = true;
        if (_camera is null || _camera.IsDestroyed) _camera = GetComponent<Camera>();
        if (_camera is not null) _camera.FieldOfView = fieldOfView * ZoomFactor;
    }
}
