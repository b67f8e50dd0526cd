using Velmo.Engine;

namespace Velmo.UI;

/// <summary>One page of a shop carousel.</summary>
public class ShopCarouselPage : Component
{
    public UIRect? m_Rect;

    protected override void OnCreate() => m_Rect = GetComponent<UIRect>();
}
