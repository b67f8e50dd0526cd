/*
 * Builds one canvas holding the three ad panels, all hidden, and afterwards only switches them on
 * and off and rewrites the countdown texts. It keeps no clock: `AdsSdk` passes in the remaining
 * seconds, decides when an ad ends and supplies the actions behind the close and skip buttons. A
 * full-screen ad is shown first and then updated, because showing it only resets its state and the
 * update writes the number. The private static helpers at the end assemble the panels from nodes,
 * fills and labels.
 */
using System.Globalization;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// The ads as the player sees them: a banner strip along the bottom, a full-screen interstitial
/// that can be closed after a few seconds, and a full-screen rewarded video that counts down and can
/// be skipped. Engine user-interface objects on a canvas above every other.
/// </summary>
internal sealed class AdPanels
{
    public const int CanvasSortOrder = 1000;
    public const string InterstitialCloseName = "AdInterstitialClose";
    public const string RewardedSkipName = "AdRewardedSkip";

    private const string Sponsor = "BRIGHTLANE MOTORS";
    private static readonly Color Paper = Color.FromHex(0xF4F1EA);
    private static readonly Color Night = Color.FromHex(0x101820);
    private static readonly Color Badge = Color.FromHex(0xFFC928);
    private static readonly Color Accent = Color.FromHex(0x2F7BF5);
    private static readonly Color InkColor = Color.FromHex(0x1B2230);

    private readonly SceneObject _root;
    private readonly SceneObject _banner;
    private readonly SceneObject _interstitial;
    private readonly SceneObject _interstitialClose;
    private readonly TextLabel _interstitialWait;
    private readonly SceneObject _rewarded;
    private readonly TextLabel _rewardedCountdown;
    /// <summary>
    /// Countdown texts by whole second, each made on first use and then kept. The length also caps
    /// the number shown: 15 here, 120 for the rewarded video.
    /// </summary>
    private readonly string?[] _waitTexts = new string?[16];
    private readonly string?[] _rewardTexts = new string?[121];
    /// <summary>
    /// The second now on screen; -1 matches none, so the next update writes its text.
    /// </summary>
    private int _shownWait = -1;
    private int _shownReward = -1;

    private AdPanels(VelmoEngine engine, Action close, Action skip)
    {
        // Built inactive and switched on at the end, so the canvas enters the draw order with its sort order set.
        _root = new SceneObject(engine, "AdsSdkCanvas");
        _root.SetActive(false);
        _root.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        var rect = _root.AddComponent<UIRect>().Stretch();

        _banner = BuildBanner(engine, rect.Transform);
        (_interstitial, _interstitialClose, _interstitialWait) = BuildInterstitial(engine, rect.Transform, close);
        (_rewarded, _rewardedCountdown) = BuildRewarded(engine, rect.Transform, skip);

        // Hidden while the root is still inactive, so switching the root on below shows no panel.
        _banner.SetActive(false);
        _interstitial.SetActive(false);
        _rewarded.SetActive(false);
        _root.SetActive(true);
    }

    public static AdPanels Build(VelmoEngine engine, Action close, Action skip) => new(engine, close, skip);

    /// <summary>
    /// True once the canvas has been destroyed from elsewhere. `AdsSdk` checks this at the start of
    /// a frame and builds a new instance, restoring the banner and any ad that was showing.
    /// </summary>
    public bool IsDestroyed => _root.IsDestroyed;

    public void SetBanner(bool visible) => _banner.SetActive(visible);

    /// <summary>
    /// Returns the panel to its waiting state, since an earlier showing may have left the close
    /// button on and the label off. The label keeps its old text until `UpdateInterstitial` runs,
    /// so that call must follow directly.
    /// </summary>
    public void ShowInterstitial()
    {
        _shownWait = -1;
        _interstitialClose.SetActive(false);
        _interstitialWait.SceneObject.SetActive(true);
        _interstitial.SetActive(true);
    }

    /// <summary>Counts down to the close button, then shows it.</summary>
    public void UpdateInterstitial(double secondsToClose)
    {
        // The same tolerance as in `CloseInterstitial`, so the button appears just when a press on
        // it starts to count.
        if (secondsToClose <= 1e-4)
        {
            // Updates go on every frame while the ad is up; the switch to the button is needed
            // once.
            if (_interstitialClose.ActiveSelf) return;
            _interstitialWait.SceneObject.SetActive(false);
            _interstitialClose.SetActive(true);
            return;
        }
        // Rounds up, so 4.2 seconds left reads 5. Taking off 1e-4 first keeps a tiny excess from
        // adding a second: 3.00005 reads 3, not 4. The check above leaves more than 1e-4, so the
        // result is at least 1; a wait of 20 seconds would read 15 until it falls to 14.
        var whole = Math.Min((int)Math.Ceiling(secondsToClose - 1e-4), _waitTexts.Length - 1);
        if (whole == _shownWait) return;
        _shownWait = whole;
        _interstitialWait.Text = _waitTexts[whole] ??= string.Create(CultureInfo.InvariantCulture, $"Close in {whole}");
    }

    public void ShowRewarded()
    {
        _shownReward = -1;
        _rewarded.SetActive(true);
    }

    /// <summary>
    /// Has no branch for zero: the caller must pass more than 1e-4 seconds, which keeps the index
    /// at 1 or above. `AdsSdk.Tick` ends the video at that limit instead of calling this.
    /// </summary>
    public void UpdateRewarded(double secondsLeft)
    {
        var whole = Math.Min((int)Math.Ceiling(secondsLeft - 1e-4), _rewardTexts.Length - 1);
        if (whole == _shownReward) return;
        _shownReward = whole;
        _rewardedCountdown.Text = _rewardTexts[whole] ??= string.Create(CultureInfo.InvariantCulture, $"Reward in {whole}");
    }

    /// <summary>
    /// Hides both without asking which one is up; the banner is left as it was.
    /// </summary>
    public void HideFullScreen()
    {
        _interstitial.SetActive(false);
        _rewarded.SetActive(false);
    }

    private static SceneObject BuildBanner(VelmoEngine engine, Transform parent)
    {
        // Anchors are fractions of the parent with y running down, so (0.5, 1) is the middle of
        // the bottom edge. The offset of -75 is half the height of 150, which rests the strip on
        // that edge. The landscape numbers are these times 0.75: 810 by 112.5, offset by half of
        // each.
        var banner = Node(engine, parent, "AdBanner", new Vector2(0.5f, 1f), new Vector2(1080f, 150f), new Vector2(0f, -75f));
        // On a landscape screen: the bottom-left corner at three quarters of the size, clear of the road and the controls.
        banner.SceneObject.AddComponent<ShapedPlacement>().Landscape(new Vector2(0f, 1f), new Vector2(810f, 112.5f), new Vector2(405f, -56.25f), 0.75f);
        // The strip lets taps through: the stand-in has nowhere to send a click.
        Fill(banner, Paper, 0f).RaycastTarget = false;
        AdBadge(engine, banner.Transform, new Vector2(0f, 0.5f), new Vector2(80f, 0f));
        Label(Node(engine, banner.Transform, "Sponsor", new Vector2(0.5f, 0.3f), new Vector2(700f, 60f), new Vector2(-10f, 6f)), Sponsor, 40f, InkColor);
        Label(Node(engine, banner.Transform, "Line", new Vector2(0.5f, 0.7f), new Vector2(700f, 50f), new Vector2(-10f, -4f)), "Test-drive the new Kestrel this weekend.", 30f, InkColor.WithAlpha(0.75f));
        var cta = Node(engine, banner.Transform, "Cta", new Vector2(1f, 0.5f), new Vector2(170f, 76f), new Vector2(-110f, 0f));
        Fill(cta, Accent, 38f).RaycastTarget = false;
        Label(cta, "OPEN", 34f, Color.White);
        return banner.SceneObject;
    }

    /// <summary>
    /// Returns the parts that change later. The wait label and the close button share the top right
    /// corner and overlap, so only one of them may be active at a time.
    /// </summary>
    private static (SceneObject Panel, SceneObject Close, TextLabel Wait) BuildInterstitial(VelmoEngine engine, Transform parent, Action close)
    {
        var panel = Stretch(engine, parent, "AdInterstitial");
        panel.SceneObject.AddComponent<PortraitFrame>();
        Fill(panel, Night, 0f); // catches every tap: nothing behind an interstitial can be pressed
        AdBadge(engine, panel.Transform, new Vector2(0f, 0f), new Vector2(90f, 90f));
        Card(engine, panel.Transform, "Every road is shorter in a Kestrel.");
        var wait = Label(Node(engine, panel.Transform, "Wait", new Vector2(1f, 0f), new Vector2(360f, 90f), new Vector2(-220f, 90f)), "", 40f, Color.White.WithAlpha(0.8f));
        var button = Node(engine, panel.Transform, InterstitialCloseName, new Vector2(1f, 0f), new Vector2(120f, 120f), new Vector2(-90f, 90f));
        Clickable(button, Color.White, 60f, close);
        Label(button, "X", 60f, InkColor);
        return (panel.SceneObject, button.SceneObject, wait);
    }

    /// <summary>
    /// The skip button is active from the start, unlike the interstitial's close button. The
    /// countdown stays empty until the first `UpdateRewarded`.
    /// </summary>
    private static (SceneObject Panel, TextLabel Countdown) BuildRewarded(VelmoEngine engine, Transform parent, Action skip)
    {
        var panel = Stretch(engine, parent, "AdRewarded");
        panel.SceneObject.AddComponent<PortraitFrame>();
        Fill(panel, Night, 0f);
        AdBadge(engine, panel.Transform, new Vector2(0f, 0f), new Vector2(90f, 90f));
        Label(Node(engine, panel.Transform, "Kind", new Vector2(0.5f, 0f), new Vector2(600f, 80f), new Vector2(0f, 90f)), "REWARDED VIDEO", 40f, Color.White.WithAlpha(0.7f));
        Card(engine, panel.Transform, "Watch to the end to earn your reward.");
        var countdown = Label(Node(engine, panel.Transform, "Countdown", new Vector2(0.5f, 0.86f), new Vector2(800f, 110f)), "", 64f, Badge);
        var button = Node(engine, panel.Transform, RewardedSkipName, new Vector2(1f, 0f), new Vector2(200f, 100f), new Vector2(-130f, 90f));
        Clickable(button, Color.White.WithAlpha(0.9f), 50f, skip);
        Label(button, "SKIP", 40f, InkColor);
        return (panel.SceneObject, countdown);
    }

    /// <summary>
    /// The advert in the middle of both full-screen panels; only the line differs. Its fills,
    /// button shapes included, take no taps.
    /// </summary>
    private static void Card(VelmoEngine engine, Transform parent, string line)
    {
        var card = Node(engine, parent, "Card", new Vector2(0.5f, 0.48f), new Vector2(880f, 1040f));
        Fill(card, Paper, 48f).RaycastTarget = false;
        Label(Node(engine, card.Transform, "Sponsor", new Vector2(0.5f, 0.16f), new Vector2(800f, 90f)), Sponsor, 60f, InkColor);
        var hero = Node(engine, card.Transform, "Hero", new Vector2(0.5f, 0.46f), new Vector2(720f, 360f));
        Fill(hero, Accent, 36f).RaycastTarget = false;
        Label(hero, "KESTREL", 120f, Color.White);
        Label(Node(engine, card.Transform, "Line", new Vector2(0.5f, 0.74f), new Vector2(800f, 120f)), line, 42f, InkColor.WithAlpha(0.8f));
        var cta = Node(engine, card.Transform, "Cta", new Vector2(0.5f, 0.89f), new Vector2(420f, 110f));
        Fill(cta, Accent, 55f).RaycastTarget = false;
        Label(cta, "LEARN MORE", 44f, Color.White);
    }

    private static void AdBadge(VelmoEngine engine, Transform parent, Vector2 anchor, Vector2 offset)
    {
        var badge = Node(engine, parent, "AdBadge", anchor, new Vector2(90f, 56f), offset);
        Fill(badge, Badge, 10f).RaycastTarget = false;
        Label(badge, "AD", 34f, InkColor);
    }

    /// <summary>
    /// Joins the parent before being placed, without keeping its world position, so anchor and
    /// offset count within that parent.
    /// </summary>
    private static UIRect Node(VelmoEngine engine, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var o = new SceneObject(engine, name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o.AddComponent<UIRect>().Place(anchor, size, offset);
    }

    private static UIRect Stretch(VelmoEngine engine, Transform parent, string name)
    {
        var o = new SceneObject(engine, name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o.AddComponent<UIRect>().Stretch();
    }

    /// <summary>
    /// Returns the image so that decorative callers can turn `RaycastTarget` off; the full-screen
    /// backgrounds and the buttons leave it alone.
    /// </summary>
    private static Image Fill(UIRect rect, Color color, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static TextLabel Label(UIRect rect, string text, float size, Color color)
    {
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    private static void Clickable(UIRect rect, Color color, float radius, Action onClick)
    {
        var button = rect.SceneObject.AddComponent<Button>();
        // The fill sits on the button's own object and serves as its target graphic, so the rect
        // needs no separate `Fill`.
        button.TargetGraphic = Fill(rect, color, radius);
        button.OnClick.AddListener(onClick);
    }
}
