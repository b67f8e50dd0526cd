using System.Numerics;
using Velmo.Core;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.UI;
using static Velmo.Content.UiKit;

namespace Velmo.Content;

/// <summary>The game HUD: coins and income on top, four upgrade buttons at the bottom, the merge call, boosts and the unlock pop-up.</summary>
public static class HudBuilder
{
    private static readonly (string Id, string Title, Icon? Icon, Color Color)[] Upgrades =
    [
        ("AddCar", "ADD CAR", GameIcons.Car, Palette.Green),
        ("Merge", "MERGE", GameIcons.Merge, Color.FromHex(0x8E5CF0)),
        ("Income", "INCOME", GameIcons.Flag, Palette.Orange),
        ("Path", "ROAD", GameIcons.Road, Color.FromHex(0x2FB8C9)),
    ];

    public static GameScreen Build(Transform canvas, Func<Transform, TutorialManager> buildTutorial)
    {
        var (hud, content) = Screen<GameScreen>(canvas, "GameScreen", pop: false, framed: false);
        var c = content.Transform;

        // ---- top: coins, income per second, level, settings ----
        var coins = Node(c, "Coins", new Vector2(0f, 0f), new Vector2(420f, 110f), new Vector2(250f, 95f));
        Panel(coins, Palette.Navy.WithAlpha(0.85f), 55f).RaycastTarget = false;
        Icon(Node(coins.Transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(58f, 0f)), GameIcons.Coin, Palette.Yellow);
        var coinText = Text(Node(coins.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(300f, 100f), new Vector2(40f, 0f)), "0", 64f, Color.White, TextAlign.Left);
        var bar = coins.SceneObject.AddComponent<CurrencyBar>();
        bar.m_CurrencyText = coinText;
        // On a pill of its own, so it reads on every ground (white snow included).
        var perSec = Node(c, "PerSecond", new Vector2(0f, 0f), new Vector2(320f, 52f), new Vector2(250f, 184f));
        Panel(perSec, Palette.Navy.WithAlpha(0.7f), 26f).RaycastTarget = false;
        hud.m_SecCoinText = Text(Fill(perSec.Transform, "Label"), "0.00/sec", 36f, Color.White, TextAlign.Center);

        var level = Node(c, "Level", new Vector2(0.5f, 0f), new Vector2(300f, 90f), new Vector2(90f, 95f));
        Panel(level, Palette.Yellow, 45f).RaycastTarget = false;
        var levelBar = level.SceneObject.AddComponent<LevelBar>();
        levelBar.m_LevelText = Text(Fill(level.Transform, "Label"), "Level 1", 50f, Palette.Ink);

        BuildSettings(c);
        BuildShopButton(c);

        // ---- bottom: the four upgrade buttons ----
        // The bottom strip stays free for the banner.
        var row = Node(c, "Upgrades", new Vector2(0.5f, 1f), new Vector2(1080f, 330f), new Vector2(0f, -175f - AdsBuilder.BannerHeight));
        Panel(row, Palette.Navy.WithAlpha(0.55f), 0f).RaycastTarget = true;
        var buttons = new PropertyBtn_new[4];
        var adMarks = new List<SceneObject>();
        for (var i = 0; i < Upgrades.Length; i++) buttons[i] = UpgradeButton(row.Transform, i, hud, adMarks);
        // Built after the buttons, so the hints draw over them.
        var tutorial = buildTutorial(c);
        hud.m_TutorialManager = tutorial;
        // Entry 0 is the add-car card's tap area, not the card: hidden while a saved fleet is restored, the
        // card stays in place with its figures and says why it waits.
        tutorial.m_Buttons.Add(buttons[0].GetComponent<UpgradeRefusal>()!.m_TapArea!);
        for (var i = 1; i < buttons.Length; i++) tutorial.m_Buttons.Add(buttons[i].SceneObject);
        hud.m_CarAddPropertyButton = buttons[0];
        hud.m_MergePropertyButton = buttons[1];
        hud.m_IncomePropertyButton = buttons[2];
        hud.m_PathPropertyButton = buttons[3];

        // ---- the merge call-to-action ----
        // In the strip between the road and the cards, which the camera keeps clear of the road.
        var mergeCall = Node(c, "MergeCall", new Vector2(0.5f, 1f), new Vector2(380f, 88f), new Vector2(0f, -373f - AdsBuilder.BannerHeight));
        hud.m_MergeButton = Button(mergeCall, "MERGE!", Color.FromHex(0x8E5CF0), hud.OnMerge, GameIcons.Merge, 54f);
        mergeCall.SceneObject.AddComponent<Pulse>();
        // The call stands for the merge card: while the card offers an ad, the call says so.
        var callOffer = Fill(mergeCall.Transform, "AdOffer");
        var callBadge = Node(callOffer.Transform, "Ad", new Vector2(1f, 0f), new Vector2(64f, 38f), new Vector2(-26f, 4f));
        Panel(callBadge, Palette.Orange, 19f).RaycastTarget = false;
        Text(Fill(callBadge.Transform, "Label"), "AD", 26f, Color.White);
        adMarks.Add(callBadge.SceneObject);
        callOffer.SceneObject.SetActive(false);
        hud.m_MergeCallAdMark = callOffer.SceneObject;
        mergeCall.SceneObject.SetActive(false);

        hud.m_BoostButtons = BuildBoosts(c, adMarks);
        hud.m_UnlockCarScript = BuildUnlock(canvas);
        BuildDebug(c);

        var layout = content.SceneObject.AddComponent<AdsLayout>();
        layout.m_AdMarks.AddRange(adMarks);
        layout.m_AboveBanner.Add(row);
        layout.m_AboveBanner.Add(mergeCall);
        foreach (var hint in new[] { tutorial.m_AddCarTutorial, tutorial.m_MergeTutorial, tutorial.m_IncomeTutorial, tutorial.m_PathTutorial })
            if (hint?.GetComponent<UIRect>() is { } r) layout.m_AboveBanner.Add(r);
        return hud;
    }

    private static PropertyBtn_new UpgradeButton(Transform row, int index, GameScreen hud, List<SceneObject> adMarks)
    {
        var (id, title, icon, colour) = Upgrades[index];
        var x = UISceneBuilder.ButtonSlotsX[index] - 540f;
        var rect = Node(row, id + "Button", new Vector2(0.5f, 0.5f), new Vector2(245f, 290f), new Vector2(x, 0f));
        Action click = index switch
        {
            0 => hud.OnAddCar,
            1 => hud.OnMerge,
            2 => hud.OnIncome,
            _ => hud.OnPathUpgrade,
        };
        var bg = Panel(rect, Color.White, 36f);
        // Only the tap area takes a finger, so hiding it stops the card without hiding it.
        bg.RaycastTarget = false;
        DropShadow(rect, 10f, 0.35f);
        var button = rect.SceneObject.AddComponent<CoreButton>();
        button.TargetGraphic = bg;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.82f), Disabled = new Color(0.62f, 0.62f, 0.66f, 0.92f) };
        button.OnClick.AddListener(click);
        var t = rect.Transform;
        var head = Node(t, "Title", new Vector2(0.5f, 0f), new Vector2(245f, 56f), new Vector2(0f, 28f));
        Panel(head, colour, 28f).RaycastTarget = false;
        var titleText = Text(Fill(head.Transform, "Label"), title, 36f, Color.White);
        var iconRect = Node(t, "Icon", new Vector2(0.5f, 0f), new Vector2(80f, 80f), new Vector2(-18f, 102f));
        Icon(iconRect, icon, colour);
        var valueText = Text(Node(t, "Value", new Vector2(1f, 0f), new Vector2(84f, 40f), new Vector2(-46f, 102f)), "", 32f, Palette.DarkGreen);
        var levelText = Text(Node(t, "Level", new Vector2(0.5f, 0f), new Vector2(245f, 34f), new Vector2(0f, 158f)), "", 28f, Palette.Ink.WithAlpha(0.7f));

        // The price face and the ad face share the bottom of the card; the ad face also names the
        // price it stands for, in small print, so the card always says what to save for.
        var cost = Node(t, "Cost", new Vector2(0.5f, 1f), new Vector2(215f, 76f), new Vector2(0f, -50f));
        Panel(cost, Palette.Green, 38f).RaycastTarget = false;
        var costText = Text(Fill(cost.Transform, "Label"), "", 42f, Color.White);
        var ad = Node(t, "AdOffer", new Vector2(0.5f, 1f), new Vector2(215f, 76f), new Vector2(0f, -50f));
        var free = Fill(ad.Transform, "FreeBG");
        Panel(free, Palette.Orange, 38f).RaycastTarget = false;
        var play = Node(ad.Transform, "Play", new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(36f, 0f));
        Icon(play, GameIcons.Play, Color.White);
        adMarks.Add(play.SceneObject);
        Text(Node(ad.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(150f, 40f), new Vector2(18f, -13f)), "FREE", 36f, Color.White);
        var adCost = Text(Node(ad.Transform, "Price", new Vector2(0.5f, 0.5f), new Vector2(150f, 28f), new Vector2(18f, 20f)), "", 24f, Color.White.WithAlpha(0.85f));
        ad.SceneObject.SetActive(false);

        // A clear overlay that takes the finger for the whole card (drawn last, so it is on top).
        var tap = Fill(t, "CardTouch");
        Panel(tap, Color.White.WithAlpha(0f)).RaycastTarget = true;

        // Over the card's middle, not above it: the strip above the cards holds the tutorial's captions.
        var note = Node(t, "Refusal", new Vector2(0.5f, 0.45f), new Vector2(240f, 64f));
        Panel(note, Palette.Ink.WithAlpha(0.92f), 32f).RaycastTarget = false;
        var noteText = Text(Fill(note.Transform, "Label", 4f), "", 30f, Palette.Yellow);
        note.SceneObject.SetActive(false);

        var p = rect.SceneObject.AddComponent<PropertyBtn_new>();
        p.m_Btn = button;
        p.m_PropertyId = id;
        p.m_TitleText = titleText;
        p.m_LevelText = levelText;
        p.m_ValueText = valueText;
        if (id == "Path")
        {
            // The ladder's value is the layout's number, which tells a player nothing: the card names
            // the room for cars it buys instead, in the value's place.
            valueText.SceneObject.SetActive(false);
            iconRect.AnchoredPosition = new Vector2(-62f, 102f);
            var gain = Text(Node(t, "Gain", new Vector2(1f, 0f), new Vector2(130f, 40f), new Vector2(-68f, 102f)), "", 28f, Palette.DarkGreen);
            rect.SceneObject.AddComponent<RoadGainLabel>().m_Text = gain;
        }
        p.m_CostText = costText;
        p.m_CostContainer = cost.SceneObject;
        p.m_RewardedContainer = ad.SceneObject;
        p.m_FreeBG = free.SceneObject;
        p.m_AdCostText = adCost;

        var refusal = rect.SceneObject.AddComponent<UpgradeRefusal>();
        refusal.m_Button = p;
        refusal.m_TapArea = tap.SceneObject;
        refusal.m_Note = note.SceneObject;
        refusal.m_NoteText = noteText;
        refusal.m_Feedback = RefusalFeedback(rect.SceneObject);
        return p;
    }

    /// <summary>
    /// The shop's door, on the right under the next-map button, clear of the level pill and of the
    /// settings panel's drop; there only while the remote switch opens the shop.
    /// </summary>
    private static void BuildShopButton(Transform c)
    {
        var holder = Node(c, "Shop", new Vector2(1f, 0f), new Vector2(170f, 90f), new Vector2(-240f, 388f));
        var opener = holder.SceneObject.AddComponent<ShopButton>();
        var button = Node(holder.Transform, "ShopButton", UiKit.Center, holder.SizeDelta);
        Button(button, "SHOP", Palette.Orange, opener.OnClickShopBtn, null, 40f);
        opener.m_Button = button.SceneObject;
        var badge = Node(button.Transform, "Badge", new Vector2(1f, 0f), new Vector2(34f, 34f), new Vector2(-8f, 8f));
        var dot = Panel(badge, Palette.Red, 17f);
        dot.RaycastTarget = false;
        dot.OutlineWidth = 4f;
        dot.OutlineColor = Color.White;
        badge.SceneObject.SetActive(false);
        opener.m_Badge = badge.SceneObject;
        button.SceneObject.SetActive(false);
    }

    /// <summary>What a control that cannot act plays when tapped: the fail sound and a warning buzz.</summary>
    public static FeedbackPlayer RefusalFeedback(SceneObject owner) => owner.AddComponent<FeedbackPlayer>()
        .Add(new VelmoFeedbackSound { Sfx = GameSounds.Fail })
        .Add(new VelmoFeedbackHaptics { HapticMethod = VelmoFeedbackHaptics.HapticMethods.NativePreset, HapticType = HapticTypes.Warning });

    private static void BuildSettings(Transform c)
    {
        var gear = Node(c, "SettingsButton", new Vector2(1f, 0f), new Vector2(110f, 110f), new Vector2(-80f, 95f));
        var panel = Node(c, "SettingsPanel", new Vector2(1f, 0f), new Vector2(110f, 250f), new Vector2(-80f, 290f));
        Panel(panel, Palette.Navy.WithAlpha(0.85f), 55f);
        var bar = gear.SceneObject.AddComponent<SettingsBar>();
        Button(gear, "", Palette.Navy.WithAlpha(0.85f), bar.OnClickBtn);
        Icon(Node(gear.Transform, "Gear", UiKit.Center, new Vector2(70f, 70f)), GameIcons.Gear, Color.White);
        var sound = Node(panel.Transform, "Sound", new Vector2(0.5f, 0.27f), new Vector2(90f, 90f));
        Button(sound, "", Palette.Green, bar.OnClickBtnSound);
        Icon(Node(sound.Transform, "Icon", UiKit.Center, new Vector2(60f, 60f)), GameIcons.Sound, Color.White);
        var soundOff = SwitchedOff(sound.Transform);
        var haptic = Node(panel.Transform, "Haptic", new Vector2(0.5f, 0.73f), new Vector2(90f, 90f));
        Button(haptic, "", Palette.Green, bar.OnClickBtnHaptic);
        Icon(Node(haptic.Transform, "Icon", UiKit.Center, new Vector2(60f, 60f)), GameIcons.Vibration, Color.White);
        var hapticOff = SwitchedOff(haptic.Transform);
        bar.m_SoundDisableIcon = soundOff.SceneObject;
        bar.m_HapticDisableIcon = hapticOff.SceneObject;
        bar.m_ShowFeedback = panel.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(panel.SceneObject, true))
            .Add(new ScaleTweenFeedback(panel.Transform, new Vector3(0.8f, 0.8f, 1f), Vector3.One, 0.2f));
        bar.m_HideFeedback = gear.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(panel.SceneObject, false));
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// What a switched-off setting wears: a grey cover that dims the green and the icon, and a red
    /// stroke across, so off never reads as a ready green button.
    /// </summary>
    private static UIRect SwitchedOff(Transform button)
    {
        var off = Node(button, "Off", UiKit.Center, new Vector2(90f, 90f));
        Panel(off, new Color(0.42f, 0.45f, 0.5f, 0.8f), 45f).RaycastTarget = false;
        var stroke = Node(off.Transform, "Stroke", UiKit.Center, new Vector2(80f, 10f));
        Panel(stroke, Palette.Red, 5f).RaycastTarget = false;
        stroke.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, 45f));
        return off;
    }

    /// <summary>The boosts: a row in the top band under the coin counter, where they cover none of the road.</summary>
    private static SceneObject BuildBoosts(Transform c, List<SceneObject> adMarks)
    {
        var group = Node(c, "Boosts", new Vector2(0f, 0f), new Vector2(400f, 130f), new Vector2(240f, 290f));
        adMarks.Add(Boost<AdIncomeBoostButtonScript>(group.Transform, 0, "x2", GameIcons.Coin, Palette.Yellow, "boost_income"));
        adMarks.Add(Boost<AdSpeedBoostButtonScript>(group.Transform, 1, "FAST", GameIcons.Play, Color.FromHex(0x6FD3FF), "boost_speed"));
        adMarks.Add(Boost<SpecialCarButtonScript>(group.Transform, 2, "VIP", GameIcons.Car, Color.FromHex(0xFFD700), "boost_special_car"));
        group.SceneObject.SetActive(false);
        return group.SceneObject;
    }

    /// <summary>One boost button; returns its "AD" badge.</summary>
    private static SceneObject Boost<T>(Transform group, int index, string label, Icon? icon, Color colour, string eventId) where T : ButtonScript, new()
    {
        var holder = Node(group, label + "Boost", new Vector2(0f, 0.5f), new Vector2(124f, 124f), new Vector2(62f + index * 136f, 0f));
        var offer = Node(holder.Transform, "Offer", UiKit.Center, new Vector2(124f, 124f));
        var script = holder.SceneObject.AddComponent<T>();
        var button = Button(offer, "", Palette.Navy.WithAlpha(0.9f), script.StartTimer);
        ((Image)button.TargetGraphic!).CornerRadius = 62f;
        ((Image)button.TargetGraphic!).OutlineWidth = 6f;
        ((Image)button.TargetGraphic!).OutlineColor = colour;
        Icon(Node(offer.Transform, "Icon", new Vector2(0.5f, 0.4f), new Vector2(58f, 58f)), icon, colour);
        Text(Node(offer.Transform, "Label", new Vector2(0.5f, 0.77f), new Vector2(116f, 34f)), label, 30f, Color.White);
        var adBadge = Node(offer.Transform, "Ad", new Vector2(1f, 0f), new Vector2(52f, 32f), new Vector2(-14f, 12f));
        Panel(adBadge, Palette.Orange, 16f).RaycastTarget = false;
        Text(Fill(adBadge.Transform, "Label"), "AD", 22f, Color.White);

        // While the boost runs: the offer's own disc and ring, its name on top and the time left in
        // large print, so the player sees which boost runs and for how long.
        var timer = Node(holder.Transform, "Timer", UiKit.Center, new Vector2(124f, 124f));
        var disc = Panel(timer, Palette.Navy.WithAlpha(0.9f), 62f);
        disc.RaycastTarget = false;
        disc.OutlineWidth = 6f;
        disc.OutlineColor = colour;
        Text(Node(timer.Transform, "Name", new Vector2(0.5f, 0.3f), new Vector2(100f, 30f)), label, 26f, colour);
        var text = Text(Node(timer.Transform, "Seconds", new Vector2(0.5f, 0.62f), new Vector2(104f, 48f)), ButtonScript.CountdownText(60f), 42f, Color.White);
        timer.SceneObject.SetActive(false);

        // Through the cooldown: the offer in grey, so it is plainly not to be tapped, and when it returns.
        // It takes the finger, so a tap on it does not speed the cars as a tap on the road would.
        var cooldown = Node(holder.Transform, "Cooldown", UiKit.Center, new Vector2(124f, 124f));
        var greyDisc = Panel(cooldown, new Color(0.36f, 0.38f, 0.44f, 0.92f), 62f);
        greyDisc.OutlineWidth = 6f;
        greyDisc.OutlineColor = new Color(0.62f, 0.64f, 0.68f);
        Icon(Node(cooldown.Transform, "Icon", new Vector2(0.5f, 0.33f), new Vector2(46f, 46f)), icon, new Color(0.72f, 0.74f, 0.78f));
        var wait = Text(Node(cooldown.Transform, "Wait", new Vector2(0.5f, 0.68f), new Vector2(110f, 44f)), ButtonScript.CooldownText(60f), 36f, Color.White);
        cooldown.SceneObject.SetActive(false);

        script.m_eventId = eventId;
        script.m_CooldownUI = cooldown.SceneObject;
        script.m_CooldownText = wait;
        script.m_TimerUI = timer.SceneObject;
        script.m_TimerText = text;
        script.m_HideFeedback = holder.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(offer.SceneObject, false));
        script.m_ShowFeedback = holder.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(offer.SceneObject, true))
            .Add(new ScaleTweenFeedback(offer.Transform, new Vector3(0.7f, 0.7f, 1f), Vector3.One, 0.25f));
        return adBadge.SceneObject;
    }

    private static UnlockCarScript BuildUnlock(Transform canvas)
    {
        var root = Fill(canvas, "UnlockPopup");
        var popup = root.SceneObject.AddComponent<UnlockCarScript>();
        var content = Fill(root.Transform, "Content");
        Panel(content, Palette.Dim);
        var card = Node(content.Transform, "Card", UiKit.Center, new Vector2(880f, 1040f));
        Panel(card, Color.White, 56f);
        DropShadow(card, 16f, 0.3f);
        var ribbon = Node(card.Transform, "Ribbon", new Vector2(0.5f, 0f), new Vector2(780f, 150f), new Vector2(0f, 20f));
        Panel(ribbon, Palette.Yellow, 40f).RaycastTarget = false;
        Text(Fill(ribbon.Transform, "Label"), "NEW CAR!", 90f, Palette.Ink);
        var stage = Node(card.Transform, "Stage", new Vector2(0.5f, 0.37f), new Vector2(520f, 420f));
        Panel(stage, Palette.Sky.WithAlpha(0.35f), 210f).RaycastTarget = false;
        var turner = Fill(stage.Transform, "Turntable");
        popup.M_AutoRotate = turner.SceneObject.AddComponent<AutoRotate>();
        popup.M_AutoRotate.DegreesPerSecond = new Vector3(0f, 90f, 0f);
        popup.M_AutoRotate.Enabled = false;
        foreach (var data in CarCatalogue.Levels(canvas.SceneObject.Engine))
        {
            if (data.m_Level < 2) continue;
            var model = Fill(turner.Transform, "Model" + data.m_Level);
            Icon(Node(model.Transform, "Car", UiKit.Center, new Vector2(380f, 380f)), GameIcons.Car, CarTemplates.ParseColor(data.m_Color));
            // Under the stage, in the gap above the offer's button: clear of the car and its wheels.
            Text(Node(model.Transform, "Level", new Vector2(0.5f, 1f), new Vector2(400f, 76f), new Vector2(0f, 56f)), "LEVEL " + data.m_Level, 60f, Palette.Ink);
            model.SceneObject.SetActive(false);
            popup.m_CarModels.Add(model.SceneObject);
        }
        var yes = Node(card.Transform, "GetAnother", new Vector2(0.5f, 0.78f), new Vector2(620f, 150f));
        Button(yes, "GET ONE MORE", Palette.Orange, popup.OnClickYes, GameIcons.Play, 58f);
        var no = Node(card.Transform, "NoThanks", new Vector2(0.5f, 0.92f), new Vector2(400f, 80f));
        var noButton = no.SceneObject.AddComponent<CoreButton>();
        var noBg = Panel(no, Color.White.WithAlpha(0.01f));
        noButton.TargetGraphic = noBg;
        noButton.OnClick.AddListener(popup.OnClickNo);
        Text(Fill(no.Transform, "Label"), "No, thanks", 44f, Palette.Ink.WithAlpha(0.6f));
        popup.m_MergeCarAddButton = yes.SceneObject;
        popup.m_NoButton = no.SceneObject;
        popup.m_ShowFeedback = root.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(content.SceneObject, true))
            .Add(new ScaleTweenFeedback(card.Transform, new Vector3(0.85f, 0.85f, 1f), Vector3.One, 0.3f));
        popup.m_HideFeedback = root.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(content.SceneObject, false));
        content.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>Debug controls, only in debug mode or with --dev.</summary>
    private static void BuildDebug(Transform c)
    {
        var row = Node(c, "Debug", new Vector2(0f, 0f), new Vector2(520f, 80f), new Vector2(290f, 470f));
        row.SceneObject.AddComponent<DebugOnly>();
        var hud = c.SceneObject.GetComponentInParent<GameScreen>()!;
        (string Label, Action Click)[] items = [("+10", hud.OnClickIncreaseCoin), ("-10", hud.OnClickDecreaseCoin), ("+1K", hud.OnClickIncreaseRealCoin), ("BACK", hud.RevertPath)];
        for (var i = 0; i < items.Length; i++)
            Button(Node(row.Transform, "Debug" + i, new Vector2(0f, 0.5f), new Vector2(120f, 70f), new Vector2(65f + i * 130f, 0f)), items[i].Label, Palette.Red.WithAlpha(0.85f), items[i].Click, null, 30f);
    }
}
