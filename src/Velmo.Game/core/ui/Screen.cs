using Velmo.Core.Utilities;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Core.UI;

/// <summary>The states a screen can be in.</summary>
public static class Screen
{
    public enum State
    {
        Shown = 0,
        Hidden = 1,
    }
}

/// <summary>
/// The base of every screen: shown or hidden, with feedback players that play the showing and the
/// hiding. Its content is the object's first child, which starts deactivated.
/// </summary>
public abstract class Screen<T> : SingletonComponent<T> where T : Screen<T>
{
    public Screen.State m_State = Screen.State.Hidden;
    public FeedbackPlayer? m_ShowFeedback;
    public FeedbackPlayer? m_HideFeedback;

    /// <summary>The screen's content (its first child), or null.</summary>
    public SceneObject? Content => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    protected override void OnCreate()
    {
        Content?.SetActive(false);
        m_ShowFeedback?.Initialize();
        m_HideFeedback?.Initialize();
        SetInstance();
    }

    protected override void OnFirstFrame()
    {
        if (m_State == Screen.State.Hidden) Hide();
    }

    public virtual void Show()
    {
        if (m_State == Screen.State.Shown) return;
        m_State = Screen.State.Shown;
        m_ShowFeedback?.Play();
    }

    public virtual void Hide()
    {
        m_State = Screen.State.Hidden;
        m_HideFeedback?.Play();
    }

    /// <summary>Handler of the event that shows this screen.</summary>
    public void Show(Dictionary<string, object> _params) => Show();

    /// <summary>Handler of the event that hides this screen.</summary>
    public void Hide(Dictionary<string, object> _params) => Hide();

    /// <summary>The level-loop events this screen shows and hides on; null for a screen that does not follow the loop.</summary>
    protected virtual (string Show, string Hide)? LoopEvents => null;

    protected override void OnEnable()
    {
        if (LoopEvents is not { } e) return;
        EventManager.StartListening(e.Show, Show);
        EventManager.StartListening(e.Hide, Hide);
    }

    protected override void OnDisable()
    {
        if (LoopEvents is not { } e) return;
        EventManager.StopListening(e.Show, Show);
        EventManager.StopListening(e.Hide, Hide);
    }
}
