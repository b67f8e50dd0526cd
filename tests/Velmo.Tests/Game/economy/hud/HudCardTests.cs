using System.Numerics;
using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.Economy;

public class HudCardTests : IDisposable
{
    private readonly TestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static GameScreen Hud => GameScreen.Instance!;
    private static PropertyBtn_new[] Cards => [Hud.m_CarAddPropertyButton!, Hud.m_MergePropertyButton!, Hud.m_IncomePropertyButton!, Hud.m_PathPropertyButton!];
    private void Play(string save) => _kit.Play(save, settle: 0);

    private void Tap(PropertyBtn_new card)
    {
        _kit.Engine.Input.Tap(card.GetComponent<UIRect>()!.Rect.Center);
        _kit.Runner.RunFrames(2);
    }

    private static SceneObject Child(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i).SceneObject;
        throw new InvalidOperationException(name + " not found");
    }

    private static string? Note(PropertyBtn_new card)
    {
        var refusal = card.GetComponent<UpgradeRefusal>()!;
        return refusal.m_Note!.ActiveSelf ? refusal.m_NoteText!.Text : null;
    }

    [Fact]
    public void A_saved_game_shows_every_card_in_place_with_its_own_figures_from_the_first_frame()
    {
        // Guards against cards that appear a second late, shift, or read "LEVEL 1 $0" before their first update.
        Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1,1,1,1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":5}},"
            + "\"m_IncrementalData\":{\"m_Data\":[{\"m_Id\":\"AddCar\",\"m_LevelIndex\":3},{\"m_Id\":\"Merge\",\"m_LevelIndex\":2},{\"m_Id\":\"Income\",\"m_LevelIndex\":1},{\"m_Id\":\"Path\",\"m_LevelIndex\":0}]}}");
        int[] levels = [3, 2, 1, 0];
        for (var i = 0; i < 4; i++)
        {
            var card = Cards[i];
            var next = IncrementalManager.Instance!.GetProperty(card.m_PropertyId)!.GetNextValue()!;
            Assert.True(card.SceneObject.ActiveInHierarchy, card.m_PropertyId + " is missing");
            Assert.Equal("LEVEL " + (levels[i] + 1), card.m_LevelText!.Text);
            // Five coins pay for nothing: every card offers its ad and still names its price.
            Assert.True(card.IsAdFace, card.m_PropertyId);
            Assert.Equal("$" + next.m_Cost, card.m_AdCostText!.Text);
        }

        // While the saved fleet is restored the add-car card stays in place but waits, and says so.
        var saved = PlayerData.Instance!.m_Data.m_Cars.Count;
        Tap(Cards[0]);
        Assert.Equal("WAIT", Note(Cards[0]));
        // The next-map button, not ready yet, answers a tap too: it shakes.
        var nextMap = Hud.m_TutorialManager!.m_NextMap!.GetComponent<UIRect>()!;
        var home = nextMap.AnchoredPosition;
        _kit.Engine.Input.Tap(nextMap.Rect.Center);
        _kit.Runner.RunFrames(4);
        Assert.NotEqual(home, nextMap.AnchoredPosition);
        _kit.Runner.RunFor(4.0);
        Assert.Equal(home, nextMap.AnchoredPosition);
        Assert.Equal(saved, LevelManager.Instance!.m_SpawnerManager!.m_CarList.Count);
        Assert.Equal(saved, PlayerData.Instance.m_Data.m_Cars.Count);
    }

    [Fact]
    public void A_card_that_cannot_act_answers_a_tap_with_what_is_missing()
    {
        // Guards against a tap on a blocked, finished or unaffordable card doing nothing visible or audible.
        var sounds = new List<string>();
        _kit.Engine.FeedbackSounds.Register((clip, _, _, _) => sounds.Add(clip.Name));
        Play("{\"m_Cars\":[1,1]}");
        _kit.Runner.RunFor(1.0);
        _kit.Coins = 0;
        _kit.Runner.RunFrames(1);
        // In the tutorial an unaffordable card is not offered as an ad: it names the price.
        var add = Cards[0];
        var price = IncrementalManager.Instance!.GetProperty("AddCar")!.GetNextValue()!.m_Cost;
        Assert.False(add.m_Btn!.Interactable);
        Tap(add);
        Assert.Equal("NEED $" + price, Note(add));
        Assert.Contains(Velmo.Content.GameSounds.Fail.Name, sounds);
        _kit.Runner.RunFor(1.2);
        Assert.Null(Note(add));

        Hud.CheckInteractable(add, false);
        Tap(add);
        Assert.Equal("ROAD FULL", Note(add));

        var path = Cards[3];
        var ladder = IncrementalManager.Instance.GetProperty("Path")!;
        ladder.m_CurrentValueIndex = ladder.m_Values.Count - 1;
        path.SceneObject.SetActive(true);
        _kit.Runner.RunFrames(1);
        Tap(path);
        Assert.Equal("ALL DONE", Note(path));

        // A card that can act says nothing.
        Hud.CheckInteractable(add, true);
        _kit.Coins = 1_000;
        _kit.Runner.RunFor(1.2);
        Tap(add);
        Assert.Null(Note(add));
    }

    [Fact]
    public void With_ads_off_the_cards_take_the_banner_strip_and_nothing_says_AD()
    {
        // Guards against an empty banner strip and "AD" marks when ads are switched off.
        Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1]}");
        var row = Cards[0].SceneObject.Transform.Parent!.SceneObject.GetComponent<UIRect>()!;
        var withBanner = row.Rect.Bottom;
        var badge = Child(_kit.Engine.FindObject("x2Boost")!.Transform.GetChild(0), "Ad");
        Assert.True(withBanner <= 1920f - Velmo.Content.AdsBuilder.BannerHeight + 0.5f);

        AdsManager.Instance!.DisableAds();
        _kit.Runner.RunFrames(1);
        Assert.Equal(withBanner + Velmo.Content.AdsBuilder.BannerHeight, row.Rect.Bottom, 0.5f);
        Assert.False(badge.ActiveInHierarchy);
        _kit.Coins = 0;
        _kit.Runner.RunFrames(1);
        Assert.True(Cards[0].IsAdFace);
        Assert.False(Child(Cards[0].m_RewardedContainer!.Transform, "Play").ActiveSelf);

        // The level's end and the welcome-back card do not say "AD" either.
        CompletedScreen.Instance!.Show();
        Velmo.UI.WelcomeBackCard.Instance!.Show();
        _kit.Runner.RunFrames(1);
        Assert.False(Child(_kit.Engine.FindObject("ClaimButton")!.Transform, "Ad").ActiveSelf);
        Assert.False(Child(_kit.Engine.FindObject(Velmo.Content.WelcomeBackBuilder.DoubleName)!.Transform, "Ad").ActiveSelf);
    }

    [Fact]
    public void A_restored_fleet_starts_a_car_length_apart_in_alternate_lanes()
    {
        // Guards against a restored fleet spawned into a pile, cars drawn through each other.
        Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1,1,1]}");
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        Assert.True(_kit.Runner.RunUntil(() => spawner.m_CarList.Count == 2, 300));
        _kit.Runner.RunFrames(2);
        var (first, second) = (spawner.m_CarList[0], spawner.m_CarList[1]);
        // The car's body is 2.1 long at a scale of 1.5; side by side they may overlap a little lengthwise.
        Assert.True(Vector3.Distance(first.Transform.Position, second.Transform.Position) > 2.1f * 1.5f * 0.9f, "the cars start stacked");
        float Lane(CarScript car) => car.GetComponent<ShapeSet>()!.Offset.X;
        Assert.NotEqual(0f, Lane(first));
        Assert.Equal(-Lane(first), Lane(second));
    }

    [Fact]
    public void The_road_card_names_the_room_for_cars_a_longer_road_gives()
    {
        // Guards against a road upgrade that lowers the income shown with nothing on its card saying what it buys.
        Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1]}");
        _kit.Runner.RunFrames(2);
        var road = LevelManager.Instance!.m_SplineManager!;
        var gain = Hud.m_PathPropertyButton!.GetComponent<Velmo.Content.RoadGainLabel>()!.m_Text!;
        Assert.Equal($"+{road.m_Splines[1].m_MaxCar - road.m_Splines[0].m_MaxCar} CARS", gain.Text);
        Assert.False(Hud.m_PathPropertyButton.m_ValueText!.SceneObject.ActiveInHierarchy);

        road.UpgradeSplineButton();
        _kit.Runner.RunFrames(2);
        Assert.Equal($"+{road.m_Splines[2].m_MaxCar - road.m_Splines[1].m_MaxCar} CARS", gain.Text);
        while (road.m_CurrentSplineNumber < road.m_Splines.Count - 1) road.UpgradeSplineButton();
        _kit.Runner.RunFrames(2);
        Assert.Equal("", gain.Text);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 1512f)]
    [InlineData(false, 1512f)]
    [InlineData(true, 1920f)]
    [InlineData(true, 2520f)]
    [InlineData(true, 2016f, 1440f)]
    public void Nothing_on_the_HUD_overlaps_another_part_or_the_road_or_leaves_the_screen(bool ads, float landscapeWidth, float landscapeHeight = Canvas.LandscapeHeight)
    {
        // Guards against boosts or hints lying on the road, the settings panel opening under the next-map button, and captions cut at the screen's edge, in either layout.
        Play("{\"m_Cars\":[1,1]}");
        if (!ads) AdsManager.Instance!.DisableAds();
        if (landscapeWidth > 0f) _kit.Engine.Display.CanvasSize = new Vector2(landscapeWidth, landscapeHeight);
        _kit.Runner.RunFrames(2);
        if (landscapeWidth > 0f)
        {
            LandscapeRects(new Vector2(landscapeWidth, landscapeHeight), ads);
            return;
        }
        var hud = Hud.Transform;
        string[] top = ["Coins", "PerSecond", "Level", "Shop", "SettingsButton", "SettingsPanel", Velmo.Content.NextMapBuilder.Name, "Boosts", "TapTutorial"];
        string[] bottom = ["MergeCall", "Upgrades", "AddCarTutorial", "MergeTutorial", "IncomeTutorial", "PathTutorial"];
        var rects = new List<(string Name, RectF Rect)>();
        foreach (var name in top)
        {
            var r = Rect(hud, name);
            Assert.True(r.Bottom <= Velmo.Content.LevelCameraBuilder.Top, $"{name} reaches down to {r.Bottom}, into the road");
            rects.Add((name, r));
        }
        foreach (var name in bottom)
        {
            // A hint is its caption over the card: the caption must stay off the road; the hand may lie on the card.
            var r = name.EndsWith("Tutorial", StringComparison.Ordinal) ? Rect(Find(hud, name)!.Transform, "Caption") : Rect(hud, name);
            Assert.True(r.Y >= Velmo.Content.LevelCameraBuilder.Bottom, $"{name} reaches up to {r.Y}, into the road");
            if (name != "Upgrades") rects.Add((name, r));
        }
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= 1080f && r.Bottom <= 1920f, $"{name} leaves the screen: {r}");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // The merge call and the tutorial's captions share the strip; they show one at a time.
                if (b.Name.EndsWith("Tutorial", StringComparison.Ordinal) && (a.Name == "MergeCall" || a.Name.EndsWith("Tutorial", StringComparison.Ordinal) && a.Name != "TapTutorial")) continue;
                var overlap = a.Rect.X < b.Rect.Right && b.Rect.X < a.Rect.Right && a.Rect.Y < b.Rect.Bottom && b.Rect.Y < a.Rect.Bottom;
                Assert.False(overlap, $"{a.Name} {a.Rect} overlaps {b.Name} {b.Rect}");
            }
    }

    private void LandscapeRects(Vector2 size, bool ads)
    {
        var hud = Hud.Transform;
        var band = Velmo.Content.LandscapeLayout.Band(size.X, size.Y);
        string[] names = ["Coins", "PerSecond", "Level", "Shop", "SettingsButton", "SettingsPanel", Velmo.Content.NextMapBuilder.Name, "Boosts", "TapTutorial",
            "MergeCall", "Upgrades", "AddCarTutorial", "MergeTutorial", "IncomeTutorial", "PathTutorial", "AdBanner"];
        var rects = new List<(string Name, RectF Rect)>();
        foreach (var name in names)
        {
            // Without ads there is no banner.
            if (name == "AdBanner" && !ads) continue;
            var r = name == "AdBanner" ? Rect(AdsRoot(), name)
                : name.EndsWith("Tutorial", StringComparison.Ordinal) && name != "TapTutorial" ? Rect(Find(hud, name)!.Transform, "Caption") : Rect(hud, name);
            Assert.False(Overlap(r, band), $"{name} {r} lies on the road's band {band}");
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= size.X && r.Bottom <= size.Y, $"{name} leaves the screen: {r}");
            rects.Add((name, r));
        }
        // The cards stand in their block, each whole, none on another.
        var block = Rect(hud, "Upgrades");
        var cards = Cards.Select(c => c.GetComponent<UIRect>()!.Rect).ToArray();
        foreach (var c in cards) Assert.True(c.X >= block.X && c.Right <= block.Right && c.Y >= block.Y && c.Bottom <= block.Bottom, $"a card {c} sticks out of its block {block}");
        for (var i = 0; i < cards.Length; i++)
            for (var j = i + 1; j < cards.Length; j++) Assert.False(Overlap(cards[i], cards[j]), $"cards {cards[i]} and {cards[j]} overlap");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // The hints stand over the cards' block; the merge call and the captions share the strip over it, one at a time.
                var hint = b.Name.EndsWith("Tutorial", StringComparison.Ordinal) && b.Name != "TapTutorial";
                if (hint && (a.Name is "MergeCall" or "Upgrades" || a.Name.EndsWith("Tutorial", StringComparison.Ordinal) && a.Name != "TapTutorial")) continue;
                Assert.False(Overlap(a.Rect, b.Rect), $"{a.Name} {a.Rect} overlaps {b.Name} {b.Rect}");
            }
    }

    private Transform AdsRoot() => _kit.Engine.FindObject("AdsSdkCanvas")!.Transform;

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Rect(Transform root, string name)
        => (Find(root, name) ?? throw new InvalidOperationException(name + " not found")).GetComponent<UIRect>()!.Rect;

    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
