using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>
/// Fits the HUD to whether ads run: with ads off there is no banner strip to keep free, so the
/// bottom of the HUD moves down into it, and nothing says "AD". On a landscape canvas the banner
/// keeps a corner of its own and nothing moves.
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
    private bool? _landscape;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var ads = AdsManager.Instance?.m_IsAdsActive ?? true;
        var landscape = SceneObject.Engine.Display.Landscape;
        if (ads == _ads && landscape == _landscape) return;
        _ads = ads;
        _landscape = landscape;
        if (_built.Count == 0) foreach (var r in m_AboveBanner) _built.Add(r.AnchoredPosition);
        var shift = ads || landscape ? Vector2.Zero : new Vector2(0f, m_BannerHeight);
        for (var i = 0; i < m_AboveBanner.Count; i++)
        {
            // A part placed by the canvas's shape takes the shift on top of whichever place it has.
            if (m_AboveBanner[i].GetComponent<ShapedPlacement>() is { } placement)
            {
                placement.Nudge = shift;
                placement.Apply(force: true);
            }
            else m_AboveBanner[i].AnchoredPosition = _built[i] + shift;
        }
        foreach (var mark in m_AdMarks) mark.SetActive(ads);
    }
}
