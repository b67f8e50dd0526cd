using System.Numerics;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Content;

/// <summary>
/// A player for tests, benchmarks and balancing. It plays only through what a player can touch:
/// it looks at what the screen shows and taps there — play, the upgrade it can afford, the merge
/// call, an ad offer now and then, boosts, the unlock offer — and taps the road to speed cars up.
/// How often it does each is its <see cref="BotProfile"/>: keen by default.
/// </summary>
public sealed class Bot : Component
{
    /// <summary>How it plays (its pace, its purchases, its ads); set before its first frame.</summary>
    public BotProfile Profile { get; set; } = BotProfile.Keen;

    private static readonly string[] Upgrades = ["MergeCall", "AddCarButton", "MergeButton", "IncomeButton", "PathButton"];
    private static readonly string[] Boosts = ["x2Boost", "FASTBoost", "VIPBoost"];
    private float _wait;
    private float _popupSeen;
    private float _sinceAd;
    private float _sinceShop = ShopInterval;
    private bool _shopTried;
    private const float ShopInterval = 30f;
    private int _turn;
    private float _meterWait;
    private float _sincePurchase = float.PositiveInfinity;
    private int _burst;
    private bool _offerTaken;
    private float _nextReport = 60f;
    private const string NextMapName = "NextMap";

    protected override void OnFrame()
    {
        // A line a minute for balancing: how far a keen player has come.
        if (Time.GameTime >= _nextReport)
        {
            _nextReport += 60f;
            var level = LevelManager.Instance;
            EngineLog.Info($"Bot: minute {Time.GameTime / 60f:0}, level {GameManager.m_CurrentLevelIndex + 1}, income {level?.m_BaseSecValue ?? 0f:0.0}/s of {level?.NextMapTarget ?? 0f:0}/s, coins {Velmo.Data.Local.PlayerData.Instance?.m_Data.m_Currencies.m_Coin.Total ?? 0}.");
        }
        _sinceAd += Time.UnscaledDeltaTime;
        _sinceShop += Time.UnscaledDeltaTime;
        _sincePurchase += Time.UnscaledDeltaTime;
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = Profile.ActionInterval;
        var engine = SceneObject.Engine;
        // An ad on screen: a player waits out a rewarded video and closes an interstitial once it can.
        if (engine.FindObject("AdRewarded") is not null) return;
        if (engine.FindObject("AdInterstitial") is not null)
        {
            TryTap("AdInterstitialClose");
            return;
        }

        // Earnings while away: doubled by an ad when one is due, else collected.
        if (engine.FindObject(WelcomeBackBuilder.CollectName) is not null)
        {
            var watch = _sinceAd >= Profile.AdInterval;
            if (TryTap(watch ? WelcomeBackBuilder.DoubleName : WelcomeBackBuilder.CollectName) && watch) _sinceAd = 0f;
            return;
        }
        if (TryTap("TapArea") || TryTap("GoButton") || TryTap("RestartButton")) return;
        // A new car's pop-up is read for a moment before its offer is taken (an ad), or declined.
        if (engine.FindObject("GetAnother") is { } another)
        {
            _popupSeen += Profile.ActionInterval;
            if (_popupSeen < 1.5f) return;
            // One video per showing: an offer still up after it (no room for the car) is declined.
            var watch = !_offerTaken && (Profile.TakesEveryOffer || _sinceAd >= Profile.AdInterval);
            if (TryTap(watch ? "GetAnother" : "NoThanks") || (!_offerTaken && Tap(another)))
            {
                _popupSeen = 0f;
                if (watch) _sinceAd = 0f;
                _offerTaken = true;
            }
            return;
        }
        _offerTaken = false;
        if (CompletedScreen.Instance is { m_State: Screen.State.Shown } completed)
        {
            EndOfLevel(completed);
            return;
        }
        if (ShopScreen.Instance is { m_State: Screen.State.Shown })
        {
            Shop();
            return;
        }
        if (GameScreen.Instance is not { m_State: Screen.State.Shown }) return;
        // With the shop switched on, a look on sale that the coins cover is bought (now and then, as a player would).
        if (_sinceShop >= ShopInterval && engine.FindObject("ShopButton") is { } shopButton && Velmo.Data.Local.PlayerData.Instance is { } player
            && Velmo.Data.ShopData.Instance?.AnyAffordable(player.m_Data.m_CurrentLevelIndex, player.m_Data.m_Currencies.m_Coin.m_Value) == true && Tap(shopButton))
        {
            _sinceShop = 0f;
            return;
        }
        // The next map first: a keen player takes the new road as soon as it is offered.
        if (engine.FindObject(NextMapName) is { } next && next.GetComponent<CoreButton>() is { Interactable: true } && Tap(next))
        {
            EngineLog.Info($"Bot: next map taken on level {GameManager.m_CurrentLevelIndex + 1} after {Time.GameTime / 60f:0.0} minutes of play.");
            return;
        }

        // Boosts first: a keen player keeps them running.
        if (_sinceAd >= Profile.AdInterval)
            foreach (var name in Boosts)
            {
                if (engine.FindObject(name) is not { } boost) continue;
                var offer = boost.Transform.ChildCount > 0 ? boost.Transform.GetChild(0).SceneObject : null;
                if (offer is not { ActiveInHierarchy: true } || !Tap(offer)) continue;
                _sinceAd = 0f;
                return;
            }
        if (_sincePurchase >= Profile.PurchaseInterval)
            foreach (var name in Profile.BuyOrder ?? Upgrades)
            {
                var obj = engine.FindObject(name);
                if (obj is null) continue;
                // The merge call buys what the merge card offers: an ad while the card shows one.
                var p = obj.GetComponent<PropertyBtn_new>() ?? (name == "MergeCall" ? GameScreen.Instance?.m_MergePropertyButton : null);
                var button = obj.GetComponent<CoreButton>();
                if (button is not { Interactable: true }) continue;
                // A player buys the merge only when three cars can merge (the call shows then).
                if (name == "MergeButton" && LevelManager.Instance?.m_MergeManager is { m_Mergable: false }) continue;
                if (p is { IsAdFace: true } && _sinceAd < Profile.AdInterval) continue;
                if (p is { IsAdFace: true }) _sinceAd = 0f;
                if (!Tap(obj)) continue;
                _sincePurchase = 0f;
                return;
            }
        // Otherwise tap the road, away from the buttons, to speed the cars up; a person rests the thumb between bursts.
        if (Profile.BurstTaps > 0 && ++_burst >= Profile.BurstTaps)
        {
            _burst = 0;
            _wait = engine.Random.Range(Profile.PauseMin, Profile.PauseMax);
        }
        _turn++;
        engine.Input.Tap(new Vector2(420f + 60f * (_turn % 4), 860f + 40f * (_turn % 3)));
    }

    /// <summary>On the completed screen: claim with an ad once the meter sits on its best zone, else collect when offered.</summary>
    private void EndOfLevel(CompletedScreen completed)
    {
        if (completed.m_ChanceMeter is not { } meter) return;
        if (meter.m_IsWorking && (Profile.TakesEveryOffer || _sinceAd >= Profile.AdInterval) && meter.m_BtnClaim is { Interactable: true } claim && claim.SceneObject.ActiveInHierarchy)
        {
            if (!Profile.AimsTheMeter || meter.m_SelectedMultiplyValue >= 5 || _meterWait > 4f)
            {
                _meterWait = 0f;
                if (Tap(claim.SceneObject)) _sinceAd = 0f;
            }
            else _meterWait += Profile.ActionInterval;
            return;
        }
        if (meter.m_BtnCollect is { Interactable: true } collect) Tap(collect.SceneObject);
    }

    /// <summary>In the shop: one try at the first look on sale that the coins cover, then closed.</summary>
    private void Shop()
    {
        if (!_shopTried && Velmo.Data.ShopData.Instance is { } shop && Velmo.Data.Local.PlayerData.Instance is { } player)
        {
            _shopTried = true;
            foreach (var item in shop.m_Items)
            {
                if (item is not { m_DynamicData.m_State: Velmo.Data.ShopItem.State.Unlocked, m_StaticData.m_PayoutMethod: Velmo.Data.ShopItem.PayoutMethod.Coin }
                    || item.Remaining > player.m_Data.m_Currencies.m_Coin.m_Value) continue;
                if (SceneObject.Engine.FindObject(Velmo.Data.ShopData.IdOf(item) + "Card") is not { } card) continue;
                for (var i = 0; i < card.Transform.ChildCount; i++)
                    if (card.Transform.GetChild(i).SceneObject is { Name: "ActionButton" } action && Tap(action)) return;
            }
        }
        _shopTried = false;
        TryTap("CloseButton");
    }

    private bool TryTap(string name) => SceneObject.Engine.FindObject(name) is { } obj && Tap(obj);

    private bool Tap(SceneObject obj)
    {
        var rect = obj.GetComponent<UIRect>();
        if (rect is null || !obj.ActiveInHierarchy) return false;
        SceneObject.Engine.Input.Tap(rect.Rect.Center);
        return true;
    }
}
