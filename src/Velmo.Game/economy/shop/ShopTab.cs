using Velmo.Core.UI;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>A tab of the shop: its container shows while it is open; its button's look follows through the optional feedbacks.</summary>
public class ShopTab : Component
{
    public SceneObject? m_Container;
    /// <summary>The tab's button; its click is bound by the scene, not read here.</summary>
    public CoreButton? m_Button;
    public FeedbackPlayer? m_BtnShowFeedback;
    public FeedbackPlayer? m_BtnHideFeedback;

    /// <summary>True while the container exists and is active.</summary>
    public bool m_IsActive => m_Container is { IsDestroyed: false, ActiveSelf: true };

    public virtual void Show()
    {
        m_Container?.SetActive(true);
        m_BtnShowFeedback?.Play();
    }

    public virtual void Hide()
    {
        m_Container?.SetActive(false);
        m_BtnHideFeedback?.Play();
    }
}
