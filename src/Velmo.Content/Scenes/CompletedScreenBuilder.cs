/*
 * Builds the screen shown after a level as a tree of UI nodes under the given canvas, and hands
 * its live parts to two components, CompletedScreen and ChanceMeter. Build lays out the title, the
 * card and the collect control, and calls the helpers for the coin counter, the meter, the reward
 * box and the coin template. The meter must be built before the reward box and the collect
 * control, because both store a reference in it. The sweep and the payout are not run here; the
 * controls just forward their clicks to the two components.
 */
using System.Numerics;
using Velmo.Core;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.UI;
using static Velmo.Content.UiKit;

namespace Velmo.Content;

/// <summary>
/// The completed screen: the level's title, a card with the reward, the chance meter (its zones,
/// sweeping indicator and claim control) or, in prototype builds, the reward box; the collect
/// control; and a coin counter the reward's coins fly to.
/// </summary>
public static class CompletedScreenBuilder
{
    /// <summary>The meter's zones from left to right: the middle pays most.</summary>
    public static readonly int[] Zones = [2, 3, 5, 3, 2];
    /// <summary>
    /// Read with the same index as Zones: a zone added there without a colour here throws
    /// IndexOutOfRangeException in BuildMeter's loop. Colours follow the pay: green for 2, yellow
    /// for 3, orange for 5.
    /// </summary>
    private static readonly Color[] ZoneColours =
    [
        Palette.Green, Palette.Yellow, Palette.Orange, Palette.Yellow, Palette.Green,
    ];

    /// <summary>
    /// The zones, the sweep's ends and the needle are derived from these two sizes. At 820 the bar
    /// leaves 40 free on each side of the 900-wide card.
    /// </summary>
    private const float BarWidth = 820f;
    private const float BarHeight = 96f;

    public static CompletedScreen Build(Transform canvas)
    {
        var (screen, content) = Screen<CompletedScreen>(canvas, "CompletedScreen");
        Panel(content, Palette.DeepNavy.WithAlpha(0.78f)).RaycastTarget = true; // the level waits behind it
        var c = content.Transform;

        // The counter's icon serves twice: its transform is the coins' target, and further down it
        // gets the pop held in m_CurrencyMoveHaptic.
        screen.m_CurrencyBar = CoinCounter(c, out var counterIcon);
        screen.m_CurrencyTargetPoint = counterIcon.Transform;

        // ---- title ----
        var level = Node(c, "LevelNumber", new Vector2(0.5f, 0.13f), new Vector2(900f, 90f));
        screen.m_LevelText = Text(level, "LEVEL 1", 64f, Palette.Yellow);
        DropShadow(level, 5f, 0.5f);
        var title = Node(c, "Title", new Vector2(0.5f, 0.2f), new Vector2(1000f, 160f));
        Text(title, "COMPLETE!", 136f, Color.White);
        DropShadow(title, 9f, 0.45f);

        // ---- the reward card ----
        var card = Node(c, "Card", new Vector2(0.5f, 0.5f), new Vector2(900f, 860f), new Vector2(0f, 0f));
        Panel(card, Color.White, 60f).RaycastTarget = true;
        DropShadow(card, 16f, 0.35f);
        var t = card.Transform;
        // Centred on the card's top edge, so half of its 110 height stands above the card.
        var head = Node(t, "Head", new Vector2(0.5f, 0f), new Vector2(620f, 110f), new Vector2(0f, 0f));
        Panel(head, Palette.Green, 55f).RaycastTarget = false;
        DropShadow(head, 8f, 0.3f);
        Text(Fill(head.Transform, "Label"), "YOUR REWARD", 58f, Color.White);

        // Shares the big coin's anchor, a quarter of the way down the card, so the flying coins
        // start from that coin's centre; move the two together.
        var spawn = Node(t, "CoinSpawn", new Vector2(0.5f, 0.25f), new Vector2(10f, 10f));
        screen.m_CurrencySpawnPoint = spawn.Transform;
        var bigCoin = Node(t, "BigCoin", new Vector2(0.5f, 0.25f), new Vector2(210f, 210f));
        Icon(bigCoin, GameIcons.Coin, Palette.Yellow);
        // Despite the field names, this player and the next hold a scale tween and no vibration:
        // the big coin settles from 1.25 to 1, the counter's icon from 1.3 to 1.
        screen.m_CurrencySpawnHaptic = bigCoin.SceneObject.AddComponent<FeedbackPlayer>()
            .Add(new ScaleTweenFeedback(bigCoin.Transform, new Vector3(1.25f, 1.25f, 1f), Vector3.One, 0.3f));
        screen.m_CurrencyMoveHaptic = counterIcon.SceneObject.AddComponent<FeedbackPlayer>()
            .Add(new ScaleTweenFeedback(counterIcon.Transform, new Vector3(1.3f, 1.3f, 1f), Vector3.One, 0.15f));
        screen.m_CurrencyPrefab = RewardCoin();
        screen.m_BurstRadius = 230f;

        var meter = BuildMeter(t, screen);
        screen.m_ChanceMeter = meter;
        screen.m_RewardBox = BuildRewardBox(t, meter);

        // ---- collect: pays the base reward without a video ----
        var collect = Node(c, "CollectButton", new Vector2(0.5f, 0.82f), new Vector2(560f, 120f));
        var collectImage = Panel(collect, Palette.Navy.WithAlpha(0.9f), 60f);
        collectImage.OutlineWidth = 4f;
        collectImage.OutlineColor = Color.White.WithAlpha(0.5f);
        var collectButton = collect.SceneObject.AddComponent<CoreButton>();
        collectButton.TargetGraphic = collectImage;
        // This click goes to the screen, although the meter is given the button too; the claim
        // control's click goes to the meter.
        collectButton.OnClick.AddListener(screen.OnClickCollectBtn);
        screen.m_CollectLabel = Text(Fill(collect.Transform, "Label"), "NO, THANKS", 52f, Color.White);
        screen.m_CollectImage = collectImage;
        // Read back from the image, so the stored colour follows whatever the panel was given
        // above, alpha included.
        screen.m_CollectColor = collectImage.Color;
        screen.m_CollectPaysColor = Palette.Green;
        meter.m_BtnCollect = collectButton;

        // An empty full-size node, added last so that what is put in it draws over the card and
        // the collect control.
        screen.m_ProgressiveUnlockContainer = Fill(c, "ProgressiveUnlock").SceneObject;
        return screen;
    }

    /// <summary>The chance meter inside the card: the bonus, the zones, the indicator and the claim control.</summary>
    private static ChanceMeter BuildMeter(Transform card, CompletedScreen screen)
    {
        // The component sits on the outer holder and the visuals in an inner container, so hiding
        // m_Container leaves the meter itself active.
        var holder = Fill(card, "ChanceMeter");
        var meter = holder.SceneObject.AddComponent<ChanceMeter>();
        var container = Fill(holder.Transform, "Container");
        meter.m_Container = container.SceneObject;
        var t = container.Transform;

        // Clear of the multiplier badge on its right: a long amount shrinks to this box instead of running under it.
        var bonus = Node(t, "Bonus", new Vector2(0.5f, 0.43f), new Vector2(580f, 130f), new Vector2(-75f, 0f));
        meter.m_BonusRewardText = Text(bonus, "+0", 118f, Palette.Ink);
        // The badge spans 225 to 375 from the card's centre and the bonus -365 to 215, which
        // leaves 10 between them; check both when either moves or grows.
        var badge = Node(t, "Multiplier", new Vector2(0.5f, 0.43f), new Vector2(150f, 110f), new Vector2(300f, -24f));
        Panel(badge, Palette.Orange, 55f).RaycastTarget = false;
        DropShadow(badge, 6f, 0.3f);
        Text(Node(badge.Transform, "X", new Vector2(0.3f, 0.53f), new Vector2(50f, 80f)), "x", 52f, Color.White);
        meter.m_RewardMultiplierText = Text(Node(badge.Transform, "Value", new Vector2(0.62f, 0.5f), new Vector2(80f, 90f)), "2", 72f, Color.White);
        meter.m_OnChangeValueFeedback = badge.SceneObject.AddComponent<FeedbackPlayer>()
            .Add(new ScaleTweenFeedback(badge.Transform, new Vector3(1.2f, 1.2f, 1f), Vector3.One, 0.15f));

        // The bar: equal zones side by side, each a 2D trigger the selector enters.
        var bar = Node(t, "Bar", new Vector2(0.5f, 0.63f), new Vector2(BarWidth, BarHeight));
        Panel(bar, Palette.Ink, BarHeight / 2f).RaycastTarget = false;
        DropShadow(bar, 8f, 0.3f);
        // Keeps 8 free at each end of the bar: (820 - 16) / 5 = 160.8 per zone.
        var zoneWidth = (BarWidth - 16f) / Zones.Length;
        for (var i = 0; i < Zones.Length; i++)
        {
            // The zone's centre, measured from the bar's centre: zone 0 is at -410 + 8 + 80.4 =
            // -321.6, zone 2 at 0, zone 4 at 321.6.
            var x = -BarWidth / 2f + 8f + zoneWidth * (i + 0.5f);
            var zone = Node(bar.Transform, "Zone" + i, Center, new Vector2(zoneWidth - 6f, BarHeight - 16f), new Vector2(x, 0f));
            // The end zones are rounder, to sit within the bar's own rounded ends.
            Panel(zone, ZoneColours[i], i == 0 || i == Zones.Length - 1 ? 36f : 10f).RaycastTarget = false;
            Text(Fill(zone.Transform, "Label"), "x" + Zones[i], 46f, i == 2 ? Color.White : Palette.Ink);
            var collider = zone.SceneObject.AddComponent<Collider2D>();
            // Same size as the drawn zone, 154.8 by 80, so what the selector touches is what the
            // player sees; neighbours are 6 apart.
            collider.Size = new Vector2(zoneWidth - 6f, BarHeight - 16f);
            // The label and this value both come from Zones[i], so the number shown is the number
            // the meter gets.
            meter.m_Multipliers.Add(new ChanceMeter.Multiplier { m_Collider = collider, m_Value = Zones[i] });
        }
        // 410 - 8 - 14 = 388, just inside the end zones' outer edges at 399, so the needle stands
        // over a zone at both ends.
        var ends = BarWidth / 2f - 8f - 14f;
        // Start, End and the indicator share y = -48 - 26 = -74, which is 26 above the bar's top
        // edge since y grows downwards. The path is therefore level, and the indicator begins on
        // Start.
        meter.m_StartPos = Node(bar.Transform, "Start", Center, new Vector2(4f, 4f), new Vector2(-ends, -BarHeight / 2f - 26f)).Transform;
        meter.m_EndPos = Node(bar.Transform, "End", Center, new Vector2(4f, 4f), new Vector2(ends, -BarHeight / 2f - 26f)).Transform;
        // The indicator: a pointer over the bar and a needle through it; its selector sits on the zones' line.
        var indicator = Node(bar.Transform, "Indicator", Center, new Vector2(80f, 80f), new Vector2(-ends, -BarHeight / 2f - 26f));
        Icon(indicator, GameIcons.ArrowDown, Palette.Red);
        // Hangs from the indicator's bottom edge and moves with it. Its centre lies at -74 + 40 +
        // 56 = 22 below the bar's centre line.
        var needle = Node(indicator.Transform, "Needle", new Vector2(0.5f, 1f), new Vector2(14f, BarHeight + 14f), new Vector2(0f, BarHeight / 2f + 8f));
        var needleImage = Panel(needle, Palette.Ink, 7f);
        needleImage.RaycastTarget = false;
        needleImage.OutlineWidth = 3f;
        needleImage.OutlineColor = Color.White;
        DropShadow(needle, 4f, 0.4f);
        var selector = needle.SceneObject.AddComponent<Collider2D>();
        // Narrower than the 6 between zone colliders, so it cannot touch two zones at once. Its
        // height covers 18 to 26 below the bar's centre line, within the zones' reach of 40;
        // moving the needle vertically must keep it there.
        selector.Size = new Vector2(4f, 8f);
        meter.m_SelectorCollisionEmitter = needle.SceneObject.AddComponent<CollisionEmitter>();
        meter.m_Indicator = indicator.Transform;

        var claim = Node(t, "ClaimButton", new Vector2(0.5f, 0.86f), new Vector2(640f, 170f));
        meter.m_BtnClaim = Button(claim, "CLAIM", Palette.Orange, meter.OnBtnClickRewardClaim, GameIcons.Play, 80f);
        var ad = Node(claim.Transform, "Ad", new Vector2(1f, 0f), new Vector2(80f, 50f), new Vector2(-30f, 10f));
        Panel(ad, Palette.Red, 25f).RaycastTarget = false;
        Text(Fill(ad.Transform, "Label"), "AD", 32f, Color.White);
        claim.SceneObject.AddComponent<AdsLayout>().m_AdMarks.Add(ad.SceneObject); // no "AD" with ads off
        claim.SceneObject.AddComponent<Pulse>().Amount = 0.04f;
        return meter;
    }

    /// <summary>The prototype's reward box: the base reward, collected without an ad.</summary>
    private static SceneObject BuildRewardBox(Transform card, ChanceMeter meter)
    {
        var box = Fill(card, "RewardBox");
        var t = box.Transform;
        var amount = Node(t, "Amount", new Vector2(0.5f, 0.5f), new Vector2(760f, 150f));
        // The meter holds this text although it lies outside m_Container, so hiding the container
        // does not hide it.
        meter.m_RewardText = Text(amount, "+0", 130f, Palette.Ink);
        Text(Node(t, "Note", new Vector2(0.5f, 0.66f), new Vector2(760f, 70f)), "coins for this road", 48f, Palette.Ink.WithAlpha(0.6f));
        // Starts hidden because it shares the card with the meter and their rows overlap: the
        // amount covers 355 to 505 down the card, the bonus 305 to 435.
        box.SceneObject.SetActive(false);
        return box.SceneObject;
    }

    /// <summary>
    /// Size, place and icon repeat the figures in HudBuilder.Build; no constant links them, so a
    /// change there must be made here as well.
    /// </summary>
    private static CurrencyBar CoinCounter(Transform c, out UIRect icon)
    {
        // Where the HUD's counter sits, so the coins fly to the place a player knows.
        var coins = Node(c, "Coins", new Vector2(0f, 0f), new Vector2(420f, 110f), new Vector2(250f, 95f));
        Panel(coins, Palette.Navy.WithAlpha(0.85f), 55f).RaycastTarget = false;
        icon = Node(coins.Transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(58f, 0f));
        Icon(icon, GameIcons.Coin, Palette.Yellow);
        var text = Text(Node(coins.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(300f, 100f), new Vector2(40f, 0f)), "0", 64f, Color.White, TextAlign.Left);
        var bar = coins.SceneObject.AddComponent<CurrencyBar>();
        bar.m_CurrencyText = text;
        bar.m_IncreaseSpeed = 2.5f;
        return bar;
    }

    /// <summary>
    /// The template is given a build action, not a finished object: the action adds the rect, icon
    /// and shadow to the object it receives.
    /// </summary>
    private static ObjectTemplate RewardCoin() => new("RewardCoin", coin =>
    {
        var rect = coin.AddComponent<UIRect>().Place(Center, new Vector2(96f, 96f));
        Icon(rect, GameIcons.Coin, Palette.Yellow);
        DropShadow(rect, 6f, 0.35f);
    });
}
