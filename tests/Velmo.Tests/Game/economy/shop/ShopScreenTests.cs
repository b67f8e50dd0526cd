using System.Numerics;
using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.UI;

public class ShopTabTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    public void Dispose() => _kit.Dispose();

    private sealed class Count : Feedback
    {
        public int Plays;
        protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity) => Plays++;
    }

    private static T Tab<T>(string name) where T : ShopTab, new()
    {
        var button = new SceneObject(name);
        var tab = button.AddComponent<T>();
        tab.m_Container = new SceneObject(name + "Container");
        return tab;
    }

    private static ShopGroup Group(string name, int tabs)
    {
        var group = Tab<ShopGroup>(name);
        for (var i = 0; i < tabs; i++) group.m_Tabs.Add(Tab<ShopTab>($"{name}Tab{i}"));
        return group;
    }

    [Fact]
    public void A_group_opens_on_its_first_tab_until_one_is_chosen_then_reopens_on_that_one()
    {
        // Guards against a group that forgets the player's tab, shows two tabs at once, or takes its first tab for a choice.
        var group = Group("Paint", 3);
        var tabs = group.m_Tabs;
        group.Show();
        Assert.Equal([true, false, false], tabs.Select(t => t.m_IsActive));
        Assert.Same(tabs[0], group.GetActiveTab());

        group.ShowTab(tabs[2]);
        Assert.Equal([false, false, true], tabs.Select(t => t.m_IsActive)); // the first tab, open by default, closes
        group.ShowTab(tabs[1]);
        Assert.Equal([false, true, false], tabs.Select(t => t.m_IsActive));

        group.Hide();
        group.Show();
        Assert.Equal([false, true, false], tabs.Select(t => t.m_IsActive));
        Assert.Same(tabs[1], group.GetActiveTab());
        group.HideTab(tabs[1]);
        Assert.Null(group.GetActiveTab());
    }

    [Fact]
    public void A_tab_plays_its_feedbacks_when_set_and_counts_as_active_only_with_a_live_container()
    {
        // Guards against a crash on a tab without feedbacks, or an active tab whose container is gone.
        var tab = Tab<ShopTab>("Tab");
        tab.Show();
        Assert.True(tab.m_IsActive);
        var show = new Count();
        var hide = new Count();
        tab.m_BtnShowFeedback = tab.SceneObject.AddComponent<FeedbackPlayer>().Add(show);
        tab.m_BtnHideFeedback = tab.SceneObject.AddComponent<FeedbackPlayer>().Add(hide);
        tab.Hide();
        tab.Show();
        Assert.Equal((1, 1), (show.Plays, hide.Plays));
        _kit.Engine.Destroy(tab.m_Container!);
        _kit.Runner.RunFrames(1);
        Assert.False(tab.m_IsActive);
        tab.m_Container = null;
        tab.Show();
        Assert.False(tab.m_IsActive);
    }

    [Fact]
    public void The_shop_screen_opens_on_its_first_group_and_then_on_the_group_last_chosen()
    {
        // Guards against the screen forgetting the player's group, or showing two groups at once.
        var obj = new SceneObject("Shop");
        new SceneObject("Content").Transform.SetParent(obj.Transform);
        var screen = obj.AddComponent<ShopScreen>();
        screen.m_Groups = [Group("Paint", 2), Group("Smoke", 1)];
        _kit.Runner.RunFrames(1);
        screen.Show();
        Assert.Equal([true, false], screen.m_Groups.Select(g => g.m_IsActive));
        screen.ShowGroup(screen.m_Groups[1]);
        Assert.Equal([false, true], screen.m_Groups.Select(g => g.m_IsActive));
        screen.Hide();
        screen.Show();
        Assert.Equal([false, true], screen.m_Groups.Select(g => g.m_IsActive));
        Assert.Same(screen.m_Groups[1], screen.GetActiveGroup());
        Assert.True(screen.m_Groups[1].m_Tabs[0].m_IsActive); // the group's own first tab shows with it
    }

    private (ShopCarousel Carousel, UIRect Container) Carousel(int pages, float spacing = 0f)
    {
        var root = new SceneObject("Carousel");
        root.AddComponent<UIRect>().Stretch();
        var carousel = root.AddComponent<ShopCarousel>();
        var container = new SceneObject("PageContainer");
        container.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rect = container.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(500f, 800f);
        rect.AnchoredPosition = new Vector2(0f, 120f);
        var grid = container.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(500f, 800f);
        grid.Spacing = new Vector2(spacing, 0f);
        grid.Padding = new RectOffset(15f, 25f, 0f, 0f);
        carousel.m_PageContainer = rect;
        carousel.m_PageGrid = grid;
        for (var i = 0; i < pages; i++)
        {
            var page = new SceneObject("Page" + i);
            page.Transform.SetParent(container.Transform, worldPositionStays: false);
            page.AddComponent<UIRect>();
            carousel.m_Pages.Add(page.AddComponent<ShopCarouselPage>());
        }
        _kit.Runner.RunFrames(1);
        return (carousel, rect);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Pages_turn_in_a_fifth_of_a_second_and_stop_at_the_first_and_last(float spacing)
    {
        // Guards against turning past either end, an index that waits for the slide, or pages drifting out of line.
        var (carousel, container) = Carousel(3, spacing);
        Assert.Same(carousel.m_Pages[0].m_Rect, carousel.m_Pages[0].GetComponent<UIRect>());
        carousel.SetScrollRectWidth();
        Assert.Equal(new Vector2((500f + spacing) * 3 + 40f, 800f), container.SizeDelta);

        carousel.PrevPage();
        Assert.Equal(0, carousel.m_ActivePageIndex);
        carousel.NextPage();
        Assert.Equal(1, carousel.m_ActivePageIndex); // at once
        Assert.Same(carousel.m_Pages[1], carousel.m_ActivePage);
        _kit.Runner.RunFrames(6);
        Assert.InRange(container.AnchoredPosition.X, -(500f + spacing) + 1f, -1f); // on its way
        _kit.Runner.RunFor(0.15);
        Assert.Equal(new Vector2(-(500f + spacing), 120f), container.AnchoredPosition);
        // The page shown sits where the first page started.
        Assert.Equal(15f, carousel.m_Pages[1].m_Rect!.Rect.X, 0.01f);

        carousel.NextPage();
        carousel.NextPage();
        Assert.Equal(2, carousel.m_ActivePageIndex);
        _kit.Runner.RunFor(0.25);
        Assert.Equal(-2f * (500f + spacing), container.AnchoredPosition.X);
        carousel.ShowPage(0);
        _kit.Runner.RunFor(0.25);
        Assert.Equal(0f, container.AnchoredPosition.X);
    }
    [Theory]
    // start, end of the finger's path -> page after a swipe from page 1
    [InlineData(300f, 600f, 100f, 600f, 2)]   // leftwards: the next page
    [InlineData(100f, 600f, 400f, 620f, 0)]   // rightwards: the previous page
    [InlineData(300f, 600f, 220f, 600f, 1)]   // too short
    [InlineData(300f, 600f, 100f, 900f, 1)]   // more down than across
    [InlineData(300f, 50f, 100f, 50f, 1)]     // started above the pages
    public void A_sideways_swipe_over_the_pages_turns_one(float x0, float y0, float x1, float y1, int page)
    {
        // Guards against swipes that turn nothing, or scrolls and drags elsewhere that turn pages.
        var (carousel, container) = Carousel(3);
        var viewport = new SceneObject("Viewport");
        var rect = viewport.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(0f, 100f);
        rect.SizeDelta = new Vector2(500f, 800f);
        container.Transform.SetParent(viewport.Transform, worldPositionStays: false);
        carousel.ShowPage(1);
        var input = _kit.Engine.Input;
        input.PointerDown(new Vector2(x0, y0));
        _kit.Runner.RunFrames(1);
        input.PointerMove(new Vector2(x1, y1));
        _kit.Runner.RunFrames(1);
        input.PointerUp(new Vector2(x1, y1));
        _kit.Runner.RunFrames(1);
        Assert.Equal(page, carousel.m_ActivePageIndex);
    }
}

/// <summary>The shop as a player finds it in the game.</summary>
public class ShopInGameTests : IDisposable
{
    private sealed class Count : Feedback
    {
        public int Plays;
        protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity) => Plays++;
    }

    private readonly TestKit _kit;

    public ShopInGameTests()
    {
        var dir = Directory.CreateTempSubdirectory("velmo-shop-config-").FullName;
        _configDir = dir;
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), "{\"Parameters\":{\"m_ShopActive\":true}}");
        _kit = new TestKit(remoteConfig: Path.Combine(dir, "remote-config.json"))
            .Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":650,\"m_MaxValue\":0}}}");
    }

    private readonly string _configDir;

    public void Dispose()
    {
        _kit.Dispose();
        Directory.Delete(_configDir, recursive: true);
    }

    private Vector2 Centre(string name) => _kit.Engine.FindObject(name)!.GetComponent<UIRect>()!.Rect.Center;

    // The cherry paint bought in coins and worn, as a player would from the shop.
    private static void WearCherry()
    {
        var shop = ShopData.Instance!;
        var cherry = shop.GetById("PaintCherry")!;
        PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value = 1000;
        shop.UnlockReached(0);
        Assert.True(shop.TryPayout(cherry));
        shop.Wear(cherry);
    }

    [Fact]
    public void With_the_shop_switched_on_a_player_opens_it_buys_a_paint_sees_it_on_the_cars_and_is_refused_what_they_cannot_afford()
    {
        // Guards against a shop that cannot be reached, sells into debt, or a purchase that does not show in play.
        Assert.True(_kit.Engine.FindObject("ShopButton")!.ActiveInHierarchy);
        var badge = _kit.Engine.FindFirst<ShopButton>()!.m_Badge!;
        PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value = 0;
        _kit.Runner.RunFrames(1);
        Assert.False(badge.ActiveSelf); // the cheapest paint costs 300
        PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value = 650;
        _kit.Runner.RunFrames(1);
        Assert.True(badge.ActiveSelf);
        _kit.Engine.Input.Tap(Centre("ShopButton"));
        _kit.Runner.RunFrames(2);
        var shop = ShopScreen.Instance!;
        Assert.Equal(Screen.State.Shown, shop.m_State);
        Assert.Equal("PAINT", shop.GetActiveGroup()!.SceneObject.Name.Replace("GroupButton", ""));

        var purchased = new Count();
        var refused = new Count();
        _kit.Engine.FindObject("PaintCherryCard")!.GetComponent<ShopItemCard>()!.m_PurchasedFeedback!.Add(purchased);
        _kit.Engine.FindObject("PaintLimeCard")!.GetComponent<ShopItemCard>()!.m_RefusedFeedback!.Add(refused);
        _kit.Runner.RunFor(0.5); // the shop's opening pop settles
        var cell = Centre("PaintCherryCard");
        PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value = 650;
        _kit.Engine.Input.Tap(cell + new Vector2(0f, 186f)); // its action button
        _kit.Runner.RunFrames(2);
        _kit.Runner.RunFor(0.5);
        Assert.Equal(cell, Centre("PaintCherryCard")); // a bought card keeps its place on the page
        var cherry = ShopData.Instance!.GetById("PaintCherry")!;
        Assert.Equal(ShopItem.State.Purchased, cherry.m_DynamicData.m_State);
        Assert.InRange(_kit.Coins, 350, 400); // the cars keep earning while the shop is open

        var look = _kit.Engine.FindFirst<CarLook>()!;
        Assert.Equal(Color.FromHex(0x9E1B32), look.m_Body!.Color);

        // Lime costs 600: not affordable now, so the tap is refused and nothing is charged.
        PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value = 599;
        _kit.Engine.Input.Tap(Centre("PaintLimeCard") + new Vector2(0f, 186f));
        _kit.Runner.RunFrames(2);
        Assert.Equal(ShopItem.State.Unlocked, ShopData.Instance.GetById("PaintLime")!.m_DynamicData.m_State);
        Assert.InRange(_kit.Coins, 599, 620);
        Assert.Equal((1, 1), (purchased.Plays, refused.Plays));

        _kit.Engine.FindObject("ShopScreen")!.GetComponent<ShopScreen>()!.OnClickCloseBtn();
        Assert.Equal(Screen.State.Hidden, shop.m_State);
    }

    [Fact]
    public void A_painted_fleet_still_reads_by_level_from_the_roofs()
    {
        // Guards against a paint recolouring every car alike, so the levels read only from the small numbers.
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        spawner.AddCarWhenReady(2);
        _kit.Runner.RunFor(0.6);
        WearCherry();
        var looks = spawner.m_CarList.Select(c => c.GetComponent<CarLook>()!).ToList();
        var levels = spawner.m_CarList.Select(c => Velmo.Content.CarTemplates.ParseColor(c.m_CarData!.m_Color)).ToList();
        Assert.Equal(2, levels.Distinct().Count());
        Assert.All(looks, l => Assert.Equal(Color.FromHex(0x9E1B32), l.m_Body!.Color));
        Assert.Equal(levels, looks.Select(l => l.m_Cabin!.Color));
    }

    [Fact]
    public void A_car_switched_off_is_not_redressed_until_it_is_back_and_the_others_still_are()
    {
        // Guards against the fleet's looks going deaf to the shop once one car leaves (another taking its place in the list), or a car switched off being redressed.
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        spawner.AddCarWhenReady(2);
        _kit.Runner.RunFor(0.6);
        var looks = spawner.m_CarList.Select(c => c.GetComponent<CarLook>()!).ToList();
        Assert.True(looks.Count >= 2);
        var (off, others) = (looks[0], looks.Skip(1).ToList());
        off.SceneObject.SetActive(false);
        WearCherry();
        Assert.All(others, l => Assert.Equal(Color.FromHex(0x9E1B32), l.m_Body!.Color));
        Assert.Equal(off.m_OwnColor, off.m_Body!.Color);
        off.SceneObject.SetActive(true);
        Assert.Equal(Color.FromHex(0x9E1B32), off.m_Body.Color);
    }

    [Fact]
    public void The_shop_dot_calls_only_for_what_came_within_reach_since_the_shop_was_last_opened()
    {
        // Guards against a red dot that never clears once the coins cover the cheapest item.
        var opener = _kit.Engine.FindFirst<ShopButton>()!;
        var badge = opener.m_Badge!;
        PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value = 350; // one 300 paint within reach
        _kit.Runner.RunFrames(1);
        Assert.True(badge.ActiveSelf);
        _kit.Engine.Input.Tap(Centre("ShopButton"));
        _kit.Runner.RunFrames(2);
        ShopScreen.Instance!.OnClickCloseBtn();
        _kit.Runner.RunFrames(2);
        Assert.False(badge.ActiveSelf);
        PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value = 360; // more coins, nothing new
        _kit.Runner.RunFrames(2);
        Assert.False(badge.ActiveSelf);
        PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value = 100_000; // dearer items come within reach
        _kit.Runner.RunFrames(2);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void The_shop_button_stands_clear_of_the_level_pill_the_settings_and_the_next_map()
    {
        // Guards against the SHOP button touching its neighbours in the top band, its dot over the level pill.
        Assert.True(_kit.Engine.FindObject("ShopButton")!.ActiveInHierarchy);
        var shop = _kit.Engine.FindObject("Shop")!.GetComponent<UIRect>()!.Rect;
        var hud = GameScreen.Instance!.Transform;
        foreach (var name in new[] { "Coins", "PerSecond", "Level", "SettingsButton", "SettingsPanel", Velmo.Content.NextMapBuilder.Name, "Boosts", "TapTutorial" })
        {
            var other = Find(hud, name)!.GetComponent<UIRect>()!.Rect;
            var gap = MathF.Max(MathF.Max(other.X - shop.Right, shop.X - other.Right), MathF.Max(other.Y - shop.Bottom, shop.Y - other.Bottom));
            Assert.True(gap >= 16f, $"the shop {shop} is {gap} from {name} {other}");
        }
        Assert.True(shop.Bottom <= Velmo.Content.LevelCameraBuilder.Top, $"the shop {shop} reaches into the road");
    }

    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_shop_closes_when_play_ends()
    {
        // Guards against the shop staying over the level's end screens.
        ShopScreen.Instance!.Show();
        EventManager.TriggerEvent("PlayEnd", new Dictionary<string, object> { ["levelindex"] = 0 });
        Assert.Equal(Screen.State.Hidden, ShopScreen.Instance.m_State);
        Assert.False(ShopScreen.Instance.Content!.ActiveSelf);
    }

    [Fact]
    public void An_ads_priced_item_takes_one_watched_ad_per_payment_a_skipped_ad_pays_nothing_and_no_interstitial_interrupts_the_shop()
    {
        // Guards against an ad price paid by a skip, charged in coins, never reaching the purchase, or an interstitial over the shop.
        var shop = ShopData.Instance!;
        var gold = shop.GetById("MetalGold")!;
        Assert.Equal((ShopItem.PayoutMethod.Ads, 3), (gold.m_StaticData.m_PayoutMethod, gold.m_StaticData.m_Price));
        gold.Unlock();
        var coins = _kit.Coins;
        var ads = _kit.Engine.Ads;
        _kit.Runner.RunUntil(() => ads.IsRewardedVideoAvailable(), 600);

        // No interstitial comes over the open shop.
        var manager = AdsManager.Instance!;
        var quiet = manager.m_InterstitialQuietSeconds + 0.1;
        _kit.Runner.RunFor(quiet);
        Assert.False(manager.IsInterstitialHeld());
        ShopScreen.Instance!.Show();
        _kit.Runner.RunFor(quiet);
        Assert.True(manager.IsInterstitialHeld());

        Assert.True(shop.TryPayout(gold));
        _kit.Engine.Input.Tap(_kit.Engine.FindObject(AdsSdk.RewardedSkipButtonName)!.GetComponent<UIRect>()!.Rect.Center);
        _kit.Runner.RunFrames(2);
        Assert.Equal(0, gold.m_DynamicData.m_PaidAmount);

        for (var watched = 1; watched <= 3; watched++)
        {
            _kit.Runner.RunUntil(() => ads.IsRewardedVideoAvailable(), 600);
            Assert.True(shop.TryPayout(gold));
            _kit.Runner.RunUntil(() => !ads.IsShowingRewardedVideo, 60 * 60);
            _kit.Runner.RunFrames(2);
            Assert.Equal(watched, gold.m_DynamicData.m_PaidAmount);
        }
        Assert.Equal(ShopItem.State.Purchased, gold.m_DynamicData.m_State);
        Assert.Same(gold, shop.GetWorn(ShopData.PaintSlot));
        Assert.True(_kit.Coins >= coins); // the cars' earnings only
    }
}

public class ShopSwitchedOffTests : IDisposable
{
    private readonly TestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void With_the_packaged_switch_off_the_HUD_shows_no_shop_button_and_its_handler_opens_nothing()
    {
        // Guards against the remote switch being ignored: the shop must stay shut unless it is on.
        _kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[1]}", settle: 0);
        Assert.False(RemoteVariables.Instance!.m_Parameters.m_ShopActive);
        var opener = _kit.Engine.FindFirst<ShopButton>()!;
        Assert.False(opener.m_Button!.ActiveSelf);
        opener.OnClickShopBtn();
        Assert.Equal(Screen.State.Hidden, ShopScreen.Instance!.m_State);
    }
}
