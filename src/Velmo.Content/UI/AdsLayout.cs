using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>
/// Fits the HUD to whether ads run: with ads off there is no banner strip to keep free, so the
/// bottom of the HUD moves down into it, and nothing says "AD".
/// </summary>
public sealed class AdsLayout : Component
{
    /// <summary>Shown only while ads run (the "AD" badges, the video icon of ad faces).</summary>
    public List<SceneObject> m_AdMarks = [];
    /// <summary>Placed as built above the banner strip; moved down by its height while ads are off.</summary>
    public List<UIRect> m_AboveBanner = [];
    public float m_BannerHeight = AdsBuilder.BannerHeight;

    private readonly List<Vector2> _built = [];
    private bool? _ads;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var ads = AdsManager.Instance?.m_IsAdsActive ?? true;
        if (ads == _ads) return;
        _ads = ads;
        if (_built.Count == 0) foreach (var r in m_AboveBanner) _built.Add(r.AnchoredPosition);
        for (var i = 0; i < m_AboveBanner.Count; i++)
            m_AboveBanner[i].AnchoredPosition = _built[i] + (ads ? Vector2.Zero : new Vector2(0f, m_BannerHeight));
        foreach (var mark in m_AdMarks) mark.SetActive(ads);
    }
}
