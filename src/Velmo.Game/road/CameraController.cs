using Velmo.Data.Remote;
using Velmo.Engine;

/// <summary>
/// Turns the camera pivot with a horizontal swipe outside the user interface, and shows the post-processing
/// object as configured. A double tap on the road, or Home, frames the road again: the turn and the zoom go back.
/// </summary>
public class CameraController : Component
{
    public Transform? m_CameraTransform;
    /// <summary>Degrees per pixel of horizontal movement per second of frame time.</summary>
    public float m_CameraSwipeSens = 5f;
    public float floatSwipe;
    public SceneObject? m_PostProcess;
    /// <summary>The brain whose pinch zoom a reframe undoes; none leaves the zoom alone.</summary>
    public CameraBrain? m_CameraBrain;
    /// <summary>Seconds the view takes to come back to the road's framing.</summary>
    public float m_ReframeSeconds = 0.4f;

    private Action<Finger>? _onGesture;
    private Action<Finger>? _onDoubleTap;
    private float _homeYaw = float.NaN;
    private float _fromYaw;
    private float _fromZoom = 1f;
    // Seconds into a reframe; NaN while none runs.
    private float _reframing = float.NaN;

    /// <summary>True while the view eases back to the road's framing.</summary>
    public bool IsReframing => !float.IsNaN(_reframing);

    protected override void OnEnable()
    {
        _onGesture ??= HandleGesture;
        _onDoubleTap ??= _ => Reframe();
        SceneObject.Engine.Input.Gesture += _onGesture;
        SceneObject.Engine.Input.DoubleTap += _onDoubleTap;
        m_PostProcess?.SetActive(RemoteVariables.Instance?.m_Parameters.m_isPostProcessActive ?? true);
    }

    protected override void OnDisable()
    {
        if (_onGesture is not null) SceneObject.Engine.Input.Gesture -= _onGesture;
        if (_onDoubleTap is not null) SceneObject.Engine.Input.DoubleTap -= _onDoubleTap;
    }

    // The framing as the level built it: the swipe only ever turns the pivot about its vertical axis.
    protected override void OnFirstFrame()
    {
        if (m_CameraTransform is not null) _homeYaw = m_CameraTransform.LocalEulerAngles.Y;
    }

    /// <summary>Called every frame while a finger touches: turns the pivot about its local vertical axis.</summary>
    public void HandleGesture(Finger finger)
    {
        if (finger.StartedOverGui || finger.IsOverGui || m_CameraTransform is null) return;
        // A swipe takes the view back from a reframe under way.
        if (finger.ScreenDelta.X != 0f) _reframing = float.NaN;
        floatSwipe = finger.ScreenDelta.X * m_CameraSwipeSens * Time.DeltaTime;
        var e = m_CameraTransform.LocalEulerAngles;
        m_CameraTransform.LocalEulerAngles = e with { Y = e.Y + floatSwipe };
    }

    /// <summary>Eases the view back to the road's framing: the pivot's own turn and no zoom.</summary>
    public void Reframe()
    {
        if (m_CameraTransform is null || float.IsNaN(_homeYaw)) return;
        _fromYaw = m_CameraTransform.LocalEulerAngles.Y;
        _fromZoom = m_CameraBrain?.ZoomFactor ?? 1f;
        _reframing = 0f;
    }

    protected override void OnFrame()
    {
        if (SceneObject.Engine.Input.WasKeyPressed(Key.Home)) Reframe();
        if (float.IsNaN(_reframing) || m_CameraTransform is null) return;
        _reframing += Time.DeltaTime;
        var t = m_ReframeSeconds > 0f ? Math.Clamp(_reframing / m_ReframeSeconds, 0f, 1f) : 1f;
        var eased = 1f - (1f - t) * (1f - t);
        // The short way round: a view turned 350 degrees comes back 10.
        var turn = _homeYaw - _fromYaw;
        turn -= 360f * MathF.Round(turn / 360f);
        var e = m_CameraTransform.LocalEulerAngles;
        m_CameraTransform.LocalEulerAngles = e with { Y = _fromYaw + turn * eased };
        if (m_CameraBrain is not null) m_CameraBrain.ZoomFactor = _fromZoom + (1f - _fromZoom) * eased;
        if (t >= 1f) _reframing = float.NaN;
    }
}
