using System.Numerics;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>
/// Pages laid side by side in a container that slides to show one at a time: the grid places the
/// pages, the carousel moves the container.
/// </summary>
public class ShopCarousel : Component
{
    public const float PageTweenSeconds = 0.2f;

    public UIRect? m_PageContainer;
    /// <summary>Lays the pages out: its cell size is a page, its spacing the gap between pages.</summary>
    public GridLayout? m_PageGrid;
    public List<ShopCarouselPage> m_Pages = [];
    public int m_ActivePageIndex;

    /// <summary>Optional: one dot per page, lit for the page shown.</summary>
    public List<Image> m_PageDots = [];
    public Color m_DotOnColor = Color.White;
    public Color m_DotOffColor = new(1f, 1f, 1f, 0.3f);
    /// <summary>Optional: the arrows, which grey out at the ends.</summary>
    public Selectable? m_PrevButton;
    public Selectable? m_NextButton;

    /// <summary>How far a finger must travel sideways over the pages to turn one, in canvas units.</summary>
    public float m_SwipeDistance = 140f;

    public ShopCarouselPage m_ActivePage => m_Pages[m_ActivePageIndex];

    protected override void OnEnable()
    {
        RefreshControls();
        SceneObject.Engine.Input.FingerUp += OnFingerUp;
    }

    protected override void OnDisable() => SceneObject.Engine.Input.FingerUp -= OnFingerUp;

    // A sideways swipe that starts over the pages turns one, like the arrows.
    private void OnFingerUp(Finger _finger)
    {
        if (m_PageContainer?.SceneObject.Transform.Parent?.SceneObject.GetComponent<UIRect>() is not { } viewport) return;
        if (!viewport.Rect.Contains(_finger.StartScreenPosition)) return;
        var travel = _finger.ScreenPosition - _finger.StartScreenPosition;
        if (MathF.Abs(travel.X) < m_SwipeDistance || MathF.Abs(travel.X) < 2f * MathF.Abs(travel.Y)) return;
        if (travel.X < 0f) NextPage();
        else PrevPage();
    }

    public void NextPage()
    {
        if (m_ActivePageIndex + 1 <= m_Pages.Count - 1) ShowPage(m_ActivePageIndex + 1);
    }

    public void PrevPage()
    {
        if (m_ActivePageIndex - 1 >= 0) ShowPage(m_ActivePageIndex - 1);
    }

    /// <summary>Slides the container so page <paramref name="_pageIndex"/> shows; the index changes at once, the slide takes 0.2 s of game time.</summary>
    public void ShowPage(int _pageIndex)
    {
        m_ActivePageIndex = _pageIndex;
        RefreshControls();
        if (m_PageContainer is null) return;
        // A page's step is its cell and the gap after it, so pages stay aligned whatever the spacing.
        var step = m_PageGrid is null ? 0f : m_PageGrid.CellSize.X + m_PageGrid.Spacing.X;
        var to = m_PageContainer.AnchoredPosition with { X = -(step * _pageIndex) };
        m_PageContainer.TweenAnchoredPosition(to, PageTweenSeconds);
    }

    /// <summary>Sizes the container to hold every page in one row, keeping its height.</summary>
    public void SetScrollRectWidth()
    {
        if (m_PageContainer is null || m_PageGrid is null) return;
        var width = (m_PageGrid.CellSize.X + m_PageGrid.Spacing.X) * m_Pages.Count + (m_PageGrid.Padding.Left + m_PageGrid.Padding.Right);
        m_PageContainer.SizeDelta = m_PageContainer.SizeDelta with { X = width };
    }

    private void RefreshControls()
    {
        for (var i = 0; i < m_PageDots.Count; i++)
            if (m_PageDots[i] is { } dot) dot.Color = i == m_ActivePageIndex ? m_DotOnColor : m_DotOffColor;
        if (m_PrevButton is not null) m_PrevButton.Interactable = m_ActivePageIndex > 0;
        if (m_NextButton is not null) m_NextButton.Interactable = m_ActivePageIndex < m_Pages.Count - 1;
    }
}
