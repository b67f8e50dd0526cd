using Velmo.Data.Remote;
using Velmo.Engine;

/// <summary>Turns the camera pivot with a horizontal swipe outside the user interface, and shows the post-processing object as configured.</summary>
public class CameraController : Component
{
    public Transform? m_CameraTransform;
    /// <summary>Degrees per pixel of horizontal movement per second of frame time.</summary>
    public float m_CameraSwipeSens = 5f;
    public float floatSwipe;
    public SceneObject? m_PostProcess;

    private Action<Finger>? _onGesture;

    protected override void OnEnable()
    {
        _onGesture ??= HandleGesture;
        SceneObject.Engine.Input.Gesture += _onGesture;
        m_PostProcess?.SetActive(RemoteVariables.Instance?.m_Parameters.m_isPostProcessActive ?? true);
    }

    protected override void OnDisable()
    {
        if (_onGesture is not null) SceneObject.Engine.Input.Gesture -= _onGesture;
    }

    /// <summary>Called every frame while a finger touches: turns the pivot about its local vertical axis.</summary>
    public void HandleGesture(Finger finger)
    {
        if (finger.StartedOverGui || finger.IsOverGui || m_CameraTransform is null) return;
        floatSwipe = finger.ScreenDelta.X * m_CameraSwipeSens * Time.DeltaTime;
        var e = m_CameraTransform.LocalEulerAngles;
        m_CameraTransform.LocalEulerAngles = e with { Y = e.Y + floatSwipe };
    }
}
