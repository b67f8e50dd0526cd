using System.Text;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Tests.Economy;

public class PlayerDataTests : IDisposable
{
    private const string NewRecord = "{\"m_CurrentLevelIndex\":0,\"m_Settings\":{\"m_IsSoundOn\":true,\"m_IsHapticOn\":true},\"m_Currencies\":{\"m_Coin\":{\"m_Value\":0,\"m_MaxValue\":0}},\"m_InGameCurrencies\":{\"m_Coin\":{\"m_Value\":0,\"m_MaxValue\":0}},\"m_IncrementalData\":{\"m_Data\":[]},\"m_Cars\":[],\"m_IncomeFlag\":1,\"m_PathCount\":0,\"m_isTutorialData\":true,\"m_MergeLevelIndex\":2}";

    private readonly TestKit _kit = new(clock: new SettableClock(new DateTimeOffset(2026, 12, 22, 18, 30, 0, TimeSpan.Zero)));

    public void Dispose() => _kit.Dispose();

    private static PlayerData Player => PlayerData.Instance!;
    private string SavePath => Path.Combine(_kit.DataDir, "data.json");

    [Fact]
    public void First_launch_makes_a_new_record_and_writes_nothing_until_a_save()
    {
        // Guards against wrong new-record values, and against the first save's text differing from the file format.
        Player.LoadData();
        Assert.True(_kit.Logged(LogKind.Info, "[PlayerData]  Player Data Can't Load. New Data Created"));
        var d = Player.m_Data;
        Assert.Equal((0, 0, 1, 2, true, true, true), (d.m_CurrentLevelIndex, d.m_Currencies.m_Coin.m_Value, d.m_IncomeFlag, d.m_MergeLevelIndex, d.m_isTutorialData, d.m_Settings.m_IsSoundOn, d.m_Settings.m_IsHapticOn));
        Assert.False(File.Exists(SavePath));

        Player.ResetData();
        Assert.Equal(NewRecord, File.ReadAllText(SavePath));
    }

    [Theory]
    [InlineData(",\"m_ArrivalLevelIndex\":4,\"m_ArrivalIncome\":12.5", 4, 12.5f, null)]
    [InlineData(",\"m_ArrivalLevelIndex\":4,\"m_ArrivalIncome\":-3", -1, 0f, "m_ArrivalIncome was -3")]
    [InlineData("", -1, 0f, null)]
    public void The_arrival_state_is_read_once_from_a_save_that_has_it_and_is_kept_beside_the_save_from_then_on(string keys, int index, float income, string? warning)
    {
        // Guards against a save whose keys differ from the format (other tools and older builds read it), and against a player losing a repeat map's target on the move.
        File.WriteAllText(SavePath, NewRecord[..^1] + keys + "}");
        Player.LoadData();
        Assert.Equal((index, income), (Player.ArrivalLevelIndex, Player.ArrivalIncome));
        if (warning is not null) Assert.True(_kit.Logged(LogKind.Warning, warning));
        Player.SaveData();
        Assert.Equal(NewRecord, File.ReadAllText(SavePath));

        Player.SaveArrival(6, 40f);
        Assert.Equal(NewRecord, File.ReadAllText(SavePath));
        Player.LoadData();
        Assert.Equal((6, 40f), (Player.ArrivalLevelIndex, Player.ArrivalIncome));
    }

    [Fact]
    public void Save_then_load_gives_back_every_field_in_order()
    {
        // Guards against lost fields or reordered cars and upgrade entries across a restart.
        Player.LoadData();
        var d = Player.m_Data;
        d.m_CurrentLevelIndex = 7;
        d.m_Settings.m_IsSoundOn = false;
        d.m_Currencies.m_Coin.m_Value = 1234;
        d.m_Currencies.m_Coin.m_MaxValue = 9;
        d.m_InGameCurrencies.m_Coin.m_Value = 55;
        d.m_IncrementalData.m_Data.AddRange([new() { m_Id = "Path", m_LevelIndex = 2 }, new() { m_Id = "AddCar", m_LevelIndex = 5 }]);
        d.m_Cars.AddRange([3, 1, 2, 1]);
        d.m_IncomeFlag = 3;
        d.m_PathCount = 2;
        d.m_isTutorialData = false;
        d.m_MergeLevelIndex = 4;
        Player.SaveData();
        var written = File.ReadAllText(SavePath);

        Player.m_Data = new GameData();
        Player.LoadData();
        Assert.True(_kit.Logged(LogKind.Info, "[PlayerData]  Player Data Loaded " + SavePath));
        Assert.Equal([3, 1, 2, 1], Player.m_Data.m_Cars);
        Assert.Equal(["Path", "AddCar"], Player.m_Data.m_IncrementalData.m_Data.Select(p => p.m_Id));
        Player.SaveData();
        Assert.Equal(written, File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_save_replaces_the_record_by_a_deep_copy()
    {
        // Guards against callers writing into a record that is no longer the one saved.
        Player.LoadData();
        var record = Player.m_Data;
        var cars = record.m_Cars;
        cars.Add(1);
        Player.SaveData();
        Assert.NotSame(record, Player.m_Data);
        Assert.NotSame(cars, Player.m_Data.m_Cars);
        Assert.Equal([1], Player.m_Data.m_Cars);
        Assert.Equal("In Game Currency", Player.m_Data.m_InGameCurrencies.Title); // private fields are copied too
    }

    [Fact]
    public void Wallet_operations()
    {
        // Guards against the in-game wallet banked twice (it is emptied when banked), or spends being refused below zero.
        Player.LoadData();
        Player.IncreaseInGameCoin(10);
        Player.SaveInGameCurrencies();
        Player.SaveInGameCurrencies();
        Assert.Equal(10, Player.m_Data.m_Currencies.m_Coin.m_Value);
        Assert.Equal(0, Player.m_Data.m_InGameCurrencies.m_Coin.m_Value);
        Player.DecreaseCoin(15);
        Assert.Equal(-5, Player.m_Data.m_Currencies.m_Coin.m_Value);
        Player.DecreaseInGameCoin(3);
        Player.CreateInGameCurrencies();
        Assert.Equal(0, Player.m_Data.m_InGameCurrencies.m_Coin.m_Value);
    }

    public static TheoryData<int, string, int, int, bool> WalletCases => new()
    {
        { int.MaxValue - 47, "IncreaseCoin", 1000, int.MaxValue, false },
        { int.MaxValue, "IncreaseCoin", int.MaxValue, int.MaxValue, false },
        { 5, "IncreaseCoin", -10, 5, true },
        { 5, "IncreaseCoin", int.MinValue, 5, true },
        { 5, "DecreaseCoin", -10, 5, true },
        { 5, "DecreaseCoin", int.MinValue, 5, true },
        { int.MinValue + 5, "DecreaseCoin", 100, int.MinValue, false },
        { 20, "DecreaseCoin", 25, -5, false },
        { int.MaxValue - 1, "IncreaseInGameCoin", 9, int.MaxValue, false },
        { 3, "DecreaseInGameCoin", -1, 3, true },
    };

    [Theory]
    [MemberData(nameof(WalletCases))]
    public void The_wallet_saturates_and_refuses_negative_amounts(int start, string operation, int amount, int expected, bool warns)
    {
        // Guards against a keen player's balance wrapping to a debt, and a negative amount minting or burning coins.
        Player.LoadData();
        var coin = operation.Contains("InGame") ? Player.m_Data.m_InGameCurrencies.m_Coin : Player.m_Data.m_Currencies.m_Coin;
        coin.m_Value = start;
        typeof(PlayerData).GetMethod(operation)!.Invoke(Player, [amount]);
        Assert.Equal(expected, coin.m_Value);
        Assert.Equal(warns, _kit.Logged(LogKind.Warning, operation + " refused a negative amount"));
    }

    private string ReservePath => Path.Combine(_kit.DataDir, PlayerData.ReserveFileName);

    [Fact]
    public void Coins_past_the_save_limit_are_kept_beside_it_saved_with_it_and_spent_first()
    {
        // Guards against coins thrown away at the save's 32-bit top, a reserve that changed but was never written, or one spent twice after a restart.
        Player.LoadData();
        Player.m_Data.m_Currencies.m_Coin.m_Value = int.MaxValue - 10;
        Player.SaveData();
        Assert.False(File.Exists(ReservePath)); // below the top a save is one file, as before
        Player.IncreaseCoin(100);
        Assert.Equal((int.MaxValue, 90L), (Player.m_Data.m_Currencies.m_Coin.m_Value, Player.m_Data.m_Currencies.m_Coin.m_Reserve));
        Player.SaveData();
        Player.IncreaseCoin(5);
        Assert.True(Player.SaveIfChanged()); // the save's text is the same; the reserve is not
        Assert.False(Player.SaveIfChanged());
        Assert.Equal("{\"m_Reserve\":95}", File.ReadAllText(ReservePath));
        Assert.Contains($"\"m_Value\":{int.MaxValue},", File.ReadAllText(SavePath));

        Player.LoadData();
        var coin = Player.m_Data.m_Currencies.m_Coin;
        Assert.Equal(int.MaxValue + 95L, coin.Total);
        Player.DecreaseCoin(50);
        Assert.Equal((int.MaxValue, 45L), (coin.m_Value, coin.m_Reserve));
        Player.DecreaseCoin(100);
        Assert.Equal((int.MaxValue - 55, 0L), (coin.m_Value, coin.m_Reserve));
        Player.SaveData();
        Player.LoadData();
        Assert.Equal(int.MaxValue - 55L, Player.m_Data.m_Currencies.m_Coin.Total);
        Assert.Equal("{\"m_Reserve\":0}", File.ReadAllText(ReservePath));
    }

    [Theory]
    [InlineData(int.MaxValue, "{\"m_Reserve\":500}", int.MaxValue + 500L, null)]
    [InlineData(1000, "{\"m_Reserve\":500}", 1500L, "holds 500 coins while the save's balance is 1000")]
    [InlineData(1000, "{\"m_Reserve\":-5}", 1000L, "is unreadable")]
    [InlineData(1000, "{\"m_Reserve\":\"lots\"}", 1000L, "is unreadable")]
    [InlineData(1000, "not json", 1000L, "is unreadable")]
    public void A_reserve_file_that_does_not_fit_the_save_is_named_and_no_coin_is_lost(int value, string reserve, long total, string? warning)
    {
        // Guards against a hand-edited or torn reserve file crashing the load, minting coins below the top, or being read again at every start.
        File.WriteAllText(SavePath, NewRecord.Replace("\"m_Value\":0,", $"\"m_Value\":{value},", StringComparison.Ordinal));
        File.WriteAllText(ReservePath, reserve);
        Player.LoadData();
        Assert.Equal(total, Player.m_Data.m_Currencies.m_Coin.Total);
        Assert.Equal(warning is not null, _kit.Logged(LogKind.Warning, warning ?? "coin-reserve"));
        Player.SaveData();
        Assert.Equal($"{{\"m_Reserve\":{Math.Max(0, total - int.MaxValue)}}}", File.ReadAllText(ReservePath));
    }

    [Fact]
    public void Saved_values_no_play_can_reach_are_brought_into_range_and_saved_as_used()
    {
        // Guards against values clamped where used but written back unchanged, so the save never heals.
        File.WriteAllText(SavePath, "{\"m_CurrentLevelIndex\":-4,\"m_Currencies\":{\"m_Coin\":{\"m_Value\":-50,\"m_MaxValue\":0}},"
            + "\"m_IncrementalData\":{\"m_Data\":[{\"m_Id\":\"AddCar\",\"m_LevelIndex\":-2}]},"
            + "\"m_Cars\":[" + string.Join(',', new[] { "0", "-5", "2" }.Concat(Enumerable.Repeat("1", 100_000))) + "],"
            + "\"m_IncomeFlag\":0,\"m_PathCount\":-3,\"m_MergeLevelIndex\":-1}");
        Player.LoadData();
        Player.SaveData();
        var d = PlayerData.Parse(File.ReadAllBytes(SavePath))!;
        Assert.Equal((0, 0, 1, 0, 2, 0), (d.m_CurrentLevelIndex, d.m_Currencies.m_Coin.m_Value, d.m_IncomeFlag, d.m_PathCount, d.m_MergeLevelIndex, d.m_IncrementalData.m_Data[0].m_LevelIndex));
        Assert.Equal(PlayerData.MaxCars, d.m_Cars.Count);
        Assert.Equal([1, 1, 2, 1], d.m_Cars.Take(4));
        Assert.True(_kit.Logged(LogKind.Warning, "m_MergeLevelIndex was -1, below 2; 2 is used"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_one_and_leaves_no_temporary_file()
    {
        // Guards against a save that could tear the only copy of the player's progress.
        Player.LoadData();
        Player.IncreaseCoin(1);
        Player.SaveData();
        Player.IncreaseCoin(1);
        Player.SaveData();
        Assert.Contains("\"m_Value\":2", File.ReadAllText(SavePath));
        Assert.Contains("\"m_Value\":1", File.ReadAllText(SavePath + ".bak"));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", [] },
        { "not JSON", "coins: lots"u8.ToArray() },
        { "truncated", Encoding.UTF8.GetBytes(NewRecord[..60]) },
        { "an array", "[1,2,3]"u8.ToArray() },
        { "wrong shape", "{\"m_Cars\":\"many\"}"u8.ToArray() },
        { "out of range", "{\"m_CurrentLevelIndex\":99999999999}"u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "too deep", Encoding.UTF8.GetBytes(new string('[', 40) + new string(']', 40)) },
        { "over 1 MiB", Encoding.UTF8.GetBytes("{\"m_Cars\":[" + string.Join(',', Enumerable.Repeat("1", 600_000)) + "]}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_falls_back_to_the_backup_and_is_kept(string what, byte[] content)
    {
        // Guards against a corrupt save silently replacing the player's progress with a new record.
        Player.LoadData();
        Player.IncreaseCoin(500);
        Player.SaveData(); // becomes the backup
        Player.IncreaseCoin(1);
        Player.SaveData();
        File.WriteAllBytes(SavePath, content);

        Player.LoadData();

        Assert.Equal(500, Player.m_Data.m_Currencies.m_Coin.m_Value);
        var kept = SavePath + ".bad-20261222T183000Z";
        Assert.True(File.Exists(kept), what);
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.True(_kit.Logged(LogKind.Warning, kept));
    }

    [Fact]
    public void Without_a_readable_backup_play_starts_anew_and_both_unreadable_files_stay()
    {
        // Guards against a second corrupt file overwriting the first, or a crash when no save is readable.
        File.WriteAllText(SavePath, "{");
        File.WriteAllText(SavePath + ".bak", "");
        Player.LoadData();
        Assert.Equal(0, Player.m_Data.m_Currencies.m_Coin.m_Value);
        Assert.True(File.Exists(SavePath + ".bad-20261222T183000Z"));
        Assert.True(File.Exists(SavePath + ".bak"));
        Assert.True(_kit.Logged(LogKind.Warning, "unreadable too"));

        File.WriteAllText(SavePath, "{");
        Player.LoadData();
        Assert.True(File.Exists(SavePath + ".bad-20261222T183000Z-2"));
    }

    [Fact]
    public void Missing_keys_take_new_record_values_unknown_keys_are_ignored_and_nulls_are_repaired()
    {
        // Guards against partial saves crashing later readers, or an older build's extra keys failing the load.
        File.WriteAllText(SavePath, "{\"m_CurrentLevelIndex\":4,\"m_Extra\":{\"a\":[1]},\"m_Settings\":null,\"m_Cars\":[2,1]}");
        Player.LoadData();
        var d = Player.m_Data;
        Assert.Equal(4, d.m_CurrentLevelIndex);
        Assert.Equal([2, 1], d.m_Cars);
        Assert.Equal(1, d.m_IncomeFlag);
        Assert.Equal(2, d.m_MergeLevelIndex);
        Assert.True(d.m_Settings.m_IsSoundOn);
        Assert.True(_kit.Logged(LogKind.Warning, "m_Settings held null"));
    }

    [Fact]
    public void A_missing_save_next_to_a_backup_restores_the_backup()
    {
        // Guards against losing progress when only the previous save survived.
        File.WriteAllText(SavePath + ".bak", "{\"m_Currencies\":{\"m_Coin\":{\"m_Value\":77,\"m_MaxValue\":0}}}");
        Player.LoadData();
        Assert.Equal(77, Player.m_Data.m_Currencies.m_Coin.m_Value);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_game_goes_on()
    {
        // Guards against a failing disk crashing the game or pretending the save worked.
        Player.LoadData();
        // A file where the data folder should be: every write fails, even for a user who may write anywhere.
        Directory.Delete(_kit.DataDir, recursive: true);
        File.WriteAllText(_kit.DataDir, "not a folder");
        try
        {
            Player.SaveData();
            Assert.True(_kit.Logged(LogKind.Error, "[PlayerData] Could not save " + SavePath));
            Assert.True(Player.SaveFailed);
        }
        finally
        {
            File.Delete(_kit.DataDir);
        }
    }

    [Fact]
    public void A_folder_in_place_of_the_save_is_moved_aside_and_the_save_goes_on()
    {
        // Guards against a leftover folder named like the save making every save of every session fail.
        Player.LoadData();
        Directory.CreateDirectory(Path.Combine(SavePath, "leftover"));
        Player.IncreaseCoin(3);
        Player.SaveData();
        Assert.False(Player.SaveFailed);
        Assert.Contains("\"m_Value\":3", File.ReadAllText(SavePath));
        Assert.True(Directory.Exists(SavePath + ".bad-20261222T183000Z/leftover"));
    }

    [Fact]
    public void A_save_that_is_a_link_to_a_device_is_refused_and_the_backup_survives_the_next_save()
    {
        // Guards against reading /dev/zero without end and then rotating the link over the good backup.
        if (!OperatingSystem.IsLinux()) return;
        Player.LoadData();
        Player.IncreaseCoin(40);
        Player.SaveData();
        Player.SaveData();
        File.Delete(SavePath);
        File.CreateSymbolicLink(SavePath, "/dev/zero");

        Player.LoadData();
        Assert.Equal(40, Player.m_Data.m_Currencies.m_Coin.m_Value);
        Assert.True(_kit.Logged(LogKind.Warning, "not a regular file"));
        Player.SaveData();
        Player.SaveData();
        Assert.True(GuardedFile.IsRegularFile(SavePath + ".bak"));
        Assert.Contains("\"m_Value\":40", File.ReadAllText(SavePath + ".bak"));
    }
}
