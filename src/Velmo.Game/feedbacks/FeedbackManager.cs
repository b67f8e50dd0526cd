using Velmo.Engine;

namespace Velmo.Feedbacks;

/// <summary>Plays the touch feedback once for every finger that touches the screen, over controls or not.</summary>
public class FeedbackManager : Component
{
    public FeedbackPlayer? m_TouchFeedback;

    private Action<Finger>? _onFingerDown;

    protected override void OnEnable()
    {
        _onFingerDown ??= OnFingerDown;
        SceneObject.Engine.Input.FingerDown += _onFingerDown;
    }

    protected override void OnDisable()
    {
        if (_onFingerDown is not null) SceneObject.Engine.Input.FingerDown -= _onFingerDown;
    }

    public void OnFingerDown(Finger finger) => m_TouchFeedback?.Play();
}
