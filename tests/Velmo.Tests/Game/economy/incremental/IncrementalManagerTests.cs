using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using IncrementalProperty = Velmo.IncrementalIdle.IncrementalProperty;

namespace Velmo.Tests.Economy;

public class IncrementalManagerTests : IDisposable
{
    private readonly TestKit _kit = new();

    public IncrementalManagerTests()
    {
        // Small ladders whose prices are easy to read: 0, 10, 20, 30.
        RemoteVariables.Instance!.m_IncrementalData.m_List =
        [
            Ladder("AddCar", 4), Ladder("Merge", 4), Ladder("Income", 3), Ladder("Path", 1),
        ];
        PlayerData.Instance!.LoadData();
    }

    public void Dispose() => _kit.Dispose();

    private static IncrementalProperty Ladder(string id, int levels) => new()
    {
        m_Id = id,
        m_Values = Enumerable.Range(0, levels).Select(i => new IncrementalValue { m_Cost = i * 10, m_Value = i + 1 }).ToList(),
    };

    private static IncrementalManager Manager => IncrementalManager.Instance!;
    private static PlayerData Player => PlayerData.Instance!;
    private static IncrementalProperty P(string id) => Manager.GetProperty(id)!;

    [Fact]
    public void First_launch_saves_a_level_0_entry_per_ladder_and_saved_levels_are_restored()
    {
        // Guards against ladders starting above 0 on a new save, or saved levels not reaching their ladders.
        Manager.Init();
        Assert.Equal(["AddCar", "Merge", "Income", "Path"], Player.m_Data.m_IncrementalData.m_Data.Select(e => e.m_Id));
        Assert.All(Player.m_Data.m_IncrementalData.m_Data, e => Assert.Equal(0, e.m_LevelIndex));

        Player.m_Data.m_IncrementalData.m_Data =
        [
            new() { m_Id = "AddCar", m_LevelIndex = 3 }, new() { m_Id = "Merge", m_LevelIndex = 1 }, new() { m_Id = "Gone", m_LevelIndex = 2 },
        ];
        Manager.Init();
        Assert.Equal((3, 1, 0), (P("AddCar").m_CurrentValueIndex, P("Merge").m_CurrentValueIndex, P("Income").m_CurrentValueIndex));
    }

    [Theory]
    [InlineData(10, Payer.Coins, 0, 1)]   // exactly the price: charged to 0
    [InlineData(25, Payer.Coins, 15, 1)]
    [InlineData(4, Payer.Coins, 4, 0)]    // coins short: nothing bought
    [InlineData(4, Payer.Ad, 4, 1)]       // an ad paid: nothing charged, the level still rises
    [InlineData(40, Payer.Ad, 40, 1)]     // an ad paid while the balance covers the price: still nothing charged
    public void Buying_charges_the_price_once_only_when_coins_pay_raises_one_level_and_saves(int balance, Payer payer, int after, int level)
    {
        // Guards against charging an upgrade an ad paid for, charging twice, granting a coin purchase the balance cannot pay, or an upgrade that is not saved.
        Manager.Init();
        _kit.Coins = balance;
        Manager.IncrementValue("AddCar", payer);
        Assert.Equal((after, level), (_kit.Coins, P("AddCar").m_CurrentValueIndex));
        SaveAtFrameEnd.Of(_kit.Engine).Flush(); // what the frame's end does
        Assert.Equal(level == 1, File.Exists(PlayerData.SavePath));
        if (level == 0) return;
        var saved = File.ReadAllText(PlayerData.SavePath);
        Assert.Contains("{\"m_Id\":\"AddCar\",\"m_LevelIndex\":1}", saved);
        Assert.Contains($"\"m_Value\":{after},", saved);
    }

    [Theory]
    [InlineData(10, 0)]  // the price in hand: charged to 0
    [InlineData(4, 4)]   // short of it: granted uncharged, the way an ad's reward is
    public void Without_a_payer_the_balance_at_the_call_decides(int balance, int after)
    {
        // Guards against the payer-less purchase charging a balance that cannot cover the price, or granting one it covers for free.
        Manager.Init();
        _kit.Coins = balance;
        Manager.IncrementValue("AddCar");
        Assert.Equal((after, 1), (_kit.Coins, P("AddCar").m_CurrentValueIndex));
    }

    [Fact]
    public void At_the_last_level_nothing_is_charged_changed_or_saved()
    {
        // Guards against a complete ladder charging coins or overflowing its level.
        Manager.Init();
        _kit.Coins = 100;
        Assert.Null(P("Path").GetNextValue());
        Manager.IncrementValue("Path");
        SaveAtFrameEnd.Of(_kit.Engine).Flush();
        Assert.True(_kit.Logged(LogKind.Info, "Max Level (Path)"));
        Assert.Equal(100, _kit.Coins);
        Assert.False(File.Exists(PlayerData.SavePath));
        Assert.False(P("Path").IncrementValue());
        Assert.True(_kit.Logged(LogKind.Info, "[Path] Value has reached max value"));
    }

    [Fact]
    public void Unknown_ids_log_and_change_nothing_and_a_saved_level_without_its_ladder_is_kept_until_it_returns()
    {
        // Guards against a typo in an id crashing the HUD, and against a dropped ladder erasing the level the player bought.
        Player.m_Data.m_IncrementalData.m_Data = [new() { m_Id = "Gone", m_LevelIndex = 2 }];
        Manager.Init();
        Manager.IncrementValue("Nope");
        Assert.Null(Manager.GetProperty("Nope"));
        Assert.True(_kit.Logged(LogKind.Error, "[IncrementalManager] Property Not Found (Nope)"));

        string? upgraded = null;
        Manager.onPropertyUpgraded = (id, value) => upgraded = $"{id}:{value.m_Value}";
        Manager.IncrementValue("Merge", Payer.Ad);
        Assert.Equal("Merge:2", upgraded);
        Assert.Equal(["AddCar", "Merge", "Income", "Path", "Gone"], Player.m_Data.m_IncrementalData.m_Data.Select(e => e.m_Id));
        Assert.Equal(2, Player.m_Data.m_IncrementalData.m_Data.Single(e => e.m_Id == "Gone").m_LevelIndex);
        Assert.True(_kit.Logged(LogKind.Warning, "\"Gone\" has no ladder in the configuration; it is kept"));

        // The ladder comes back (the configuration is mended): the player stands where they were.
        RemoteVariables.Instance!.m_IncrementalData.m_List.Add(Ladder("Gone", 4));
        Manager.Init();
        Assert.Equal(2, P("Gone").m_CurrentValueIndex);
    }

    [Fact]
    public void A_saved_level_beyond_a_shortened_ladder_stands_at_its_top_and_is_kept_until_the_ladder_grows_back()
    {
        // Guards against an index past the ladder's end failing every price lookup, and against a shortened remote ladder erasing what was bought.
        Player.m_Data.m_IncrementalData.m_Data = [new() { m_Id = "Income", m_LevelIndex = 7 }];
        Manager.Init();
        Assert.Equal(2, P("Income").m_CurrentValueIndex);
        Assert.True(_kit.Logged(LogKind.Warning, "Saved level 7 of \"Income\" is above its ladder (0..2); the ladder stands at its top"));
        Manager.IncrementValue("Merge", Payer.Ad);
        Assert.Equal(7, Player.m_Data.m_IncrementalData.m_Data.Single(e => e.m_Id == "Income").m_LevelIndex);

        RemoteVariables.Instance!.m_IncrementalData.m_List[2] = Ladder("Income", 10);
        Manager.Init();
        Assert.Equal(7, P("Income").m_CurrentValueIndex);
    }

    [Fact]
    public void A_repeating_ladder_goes_on_past_its_list_at_its_last_price_and_its_level_is_saved_and_restored_as_bought()
    {
        // Guards against a repeating ladder ending at its list (a dead card, coins piling up), charging other than its last price past it, or a level past the list being cut at the next launch.
        P("Merge").m_RepeatLast = true; // 0, 10, 20, 30, then 30 for ever
        Manager.Init();
        _kit.Coins = 1000;
        for (var i = 0; i < 6; i++) Manager.IncrementValue("Merge", Payer.Coins);
        Assert.Equal((6, 1000 - 10 - 20 - 30 * 4), (P("Merge").m_CurrentValueIndex, _kit.Coins));
        Assert.Equal(30, P("Merge").GetNextValue()!.m_Cost);
        Assert.Equal(4f, P("Merge").GetCurrentValue().m_Value);
        Assert.Equal(6, Player.m_Data.m_IncrementalData.m_Data.Single(e => e.m_Id == "Merge").m_LevelIndex);

        Manager.Init();
        Assert.Equal(6, P("Merge").m_CurrentValueIndex);
        Assert.False(_kit.Logged(LogKind.Warning, "is above its ladder"));
        // A ladder that does not repeat is still complete at its list's end.
        Assert.Null(P("Path").GetNextValue());
    }
}
