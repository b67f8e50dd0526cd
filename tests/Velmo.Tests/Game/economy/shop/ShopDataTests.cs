using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.UI;
using static Velmo.Data.ShopItem;

namespace Velmo.Tests.Economy;

public class ShopDataTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false, clock: new SettableClock(new DateTimeOffset(2026, 12, 24, 15, 0, 0, TimeSpan.Zero)));

    public void Dispose() => _kit.Dispose();

    private static ShopData Shop => ShopData.Instance!;
    private string ShopPath => Path.Combine(_kit.DataDir, "shop.json");

    /// <summary>Replaces the catalogue by items of the given (id, category, unlock level, price).</summary>
    private static ShopItem[] Catalogue(params (string Id, string Category, int UnlockLevel, int Price)[] items)
    {
        var made = items.Select(i =>
        {
            var item = VelmoEngine.Current.DataAssets.CreateInstance<ShopItem>();
            item.name = i.Id;
            item.m_StaticData = new StaticData { m_Id = i.Id, m_CategoryId = i.Category, m_Price = i.Price };
            item.m_DynamicData = new DynamicData { m_Id = i.Id, m_UnlockLevel = i.UnlockLevel };
            item.m_Color = "#102030";
            return item;
        }).ToArray();
        Shop.m_Items = [.. made];
        return made;
    }

    [Theory]
    // price, paid before, payment -> paid after, state after, purchased raised
    [InlineData(100, 0, 100, 100, State.Purchased, true)]    // exactly the price
    [InlineData(100, 60, 70, 100, State.Purchased, true)]    // an overpayment is cut back
    [InlineData(100, 0, 40, 40, State.Unlocked, false)]      // a part payment
    [InlineData(100, 40, 59, 99, State.Unlocked, false)]     // one short
    [InlineData(0, 0, 0, 0, State.Purchased, true)]          // a free item
    [InlineData(100, 10, int.MaxValue, 100, State.Purchased, true)] // a huge payment does not wrap round
    public void Payout_adds_the_amount_and_purchases_at_the_price(int price, int paid, int payment, int paidAfter, State stateAfter, bool purchased)
    {
        // Guards against a payout that misses the exact price, keeps an overpayment or wraps into a debt.
        var item = Catalogue(("A", "Paint", 1, price))[0];
        item.m_DynamicData.m_State = State.Unlocked;
        item.m_DynamicData.m_PaidAmount = paid;
        var calls = new List<string>();
        Shop.onItemPayout = (i, a) => calls.Add($"payout {i.name} {a}");
        Shop.onItemPurchased = i => calls.Add($"purchased {i.name}");

        item.Payout(payment);

        Assert.Equal((paidAfter, stateAfter), (item.m_DynamicData.m_PaidAmount, item.m_DynamicData.m_State));
        Assert.Equal(purchased ? [$"payout A {payment}", "purchased A"] : [$"payout A {payment}"], calls);
    }

    [Fact]
    public void Every_operation_applies_in_any_state_and_raises_only_the_callbacks_that_are_set()
    {
        // Guards against a refused transition, a callback raised for the wrong operation, a crash on an unset one, or a throwing one stopping a purchase.
        var item = Catalogue(("A", "Paint", 1, 50))[0];
        item.Purchase();
        Assert.Equal((State.Purchased, 50), (item.m_DynamicData.m_State, item.m_DynamicData.m_PaidAmount)); // no callbacks set
        var calls = new List<string>();
        Shop.onItemLocked = i => calls.Add("locked");
        Shop.onItemUnlocked = i => calls.Add("unlocked");
        item.Lock();
        Assert.Equal(State.Locked, item.m_DynamicData.m_State);
        item.Unlock();
        item.Unlock();
        Assert.Equal(State.Unlocked, item.m_DynamicData.m_State);
        Assert.Equal(["locked", "unlocked", "unlocked"], calls);
        Assert.Equal(50, item.m_DynamicData.m_PaidAmount); // locking keeps what was paid

        // A listener that throws is logged; the payment and the purchase still happen.
        item.m_DynamicData.m_PaidAmount = 0;
        Shop.onItemPayout = (_, _) => throw new InvalidOperationException("listener broke");
        Shop.onItemPurchased = _ => calls.Add("purchased");
        item.Payout(50);
        Assert.Equal((State.Purchased, "purchased"), (item.m_DynamicData.m_State, calls[^1]));
        Assert.True(_kit.Logged(LogKind.Exception, "listener broke"));
    }

    [Theory]
    // level index, category (null: any) -> id of the next locked item (null: none)
    [InlineData(0, null, "L3")]
    [InlineData(1, null, "L3")]        // level 2 < 3
    [InlineData(2, null, "N4")]        // level 3 is not below 3: that item is skipped
    [InlineData(3, null, "L5")]
    [InlineData(4, null, null)]
    [InlineData(0, "Neon", "N4")]
    [InlineData(3, "Neon", null)]      // level 4 is not below 4
    [InlineData(0, "neon", null)]      // categories compare exactly
    public void The_next_locked_item_is_the_first_whose_unlock_level_is_strictly_above_the_level(int levelIndex, string? category, string? expected)
    {
        // Guards against an off-by-one between the 0-based index and the level number, or a loose category match.
        Catalogue(("L1", "Paint", 1, 0), ("L3", "Paint", 3, 0), ("N4", "Neon", 4, 0), ("L5", "Paint", 5, 0));
        var next = category is null ? Shop.GetNextLockedItem(levelIndex) : Shop.GetNextLockedItem(levelIndex, category);
        Assert.Equal(expected, next?.name);
    }

    [Fact]
    public void Category_items_keep_the_catalogue_order_and_make_a_new_list_each_time()
    {
        // Guards against items out of order or a shared list a caller could spoil.
        Catalogue(("A", "Paint", 1, 0), ("B", "Neon", 1, 0), ("C", "Paint", 1, 0));
        var paint = Shop.GetCategoryItems("Paint");
        Assert.Equal(["A", "C"], paint.Select(i => i.name));
        paint.Clear();
        Assert.Equal(2, Shop.GetCategoryItems("Paint").Count);
        Assert.Empty(Shop.GetCategoryItems("Smoke"));
    }

    [Theory]
    // coins, price, paid before, state -> accepted, coins after
    [InlineData(300, 300, 0, State.Unlocked, true, 0)]       // the exact price
    [InlineData(299, 300, 0, State.Unlocked, false, 299)]    // one coin short: refused, nothing charged
    [InlineData(100, 300, 200, State.Unlocked, true, 0)]     // only what is left to pay is charged
    [InlineData(9999, 300, 0, State.Locked, false, 9999)]    // not on sale yet
    [InlineData(9999, 300, 300, State.Purchased, false, 9999)] // owned already
    public void Paying_with_coins_charges_what_is_left_or_refuses_without_a_debt(int coins, int price, int paid, State state, bool accepted, int coinsAfter)
    {
        // Guards against a purchase that takes the balance below zero, charges twice, or sells a locked item.
        PlayerData.Instance!.LoadData();
        PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value = coins;
        var item = Catalogue(("A", "Paint", 1, price))[0];
        item.m_DynamicData.m_State = state;
        item.m_DynamicData.m_PaidAmount = paid;

        Assert.Equal(accepted, Shop.TryPayout(item));
        Assert.Equal(coinsAfter, PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value);
        if (!accepted) return;
        Assert.Equal(State.Purchased, item.m_DynamicData.m_State);
        Assert.Same(item, Shop.GetWorn(ShopData.PaintSlot)); // a bought look is worn at once
        Assert.True(File.Exists(ShopPath));
        Assert.Contains("\"m_Coin\":{\"m_Value\":0", File.ReadAllText(PlayerData.SavePath));
    }

    [Fact]
    public void A_price_in_keys_or_an_ad_price_without_an_ads_manager_is_refused_and_named()
    {
        // Guards against selling for a currency the game does not have, or a crash when no ads manager is there.
        PlayerData.Instance!.LoadData();
        PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value = 1000;
        var items = Catalogue(("Keyed", "Paint", 1, 1), ("Watched", "Paint", 1, 1));
        items[0].m_StaticData.m_PayoutMethod = PayoutMethod.Key;
        items[1].m_StaticData.m_PayoutMethod = PayoutMethod.Ads;
        foreach (var i in items) i.Unlock();
        Assert.False(Shop.TryPayout(items[0]));
        Assert.True(_kit.Logged(LogKind.Warning, "Item Keyed is paid with Key"));
        Assert.False(Shop.TryPayout(items[1])); // no boot scene here: no ads manager
        Assert.Equal([0, 0], items.Select(i => i.m_DynamicData.m_PaidAmount));
        Assert.Equal(1000, PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value);
    }

    [Theory]
    // level index, coins, A owned -> something to buy
    [InlineData(0, 99, false, false)]   // A has 100 left to pay; B is owned; D is paid in ads
    [InlineData(0, 100, false, true)]
    [InlineData(1, 5000, true, false)]  // C is not due before level 3
    [InlineData(2, 249, true, false)]   // C, due at level 3 though still locked, costs 250
    [InlineData(2, 250, true, true)]
    public void The_shop_door_knows_when_something_reached_can_be_bought(int levelIndex, int coins, bool aOwned, bool expected)
    {
        // Guards against a badge that promises what cannot be bought, or misses what can.
        var items = Catalogue(("A", "Paint", 1, 300), ("B", "Paint", 1, 10), ("C", "Paint", 3, 250), ("D", "Paint", 1, 1));
        items[0].Unlock();
        items[0].m_DynamicData.m_PaidAmount = 200;
        if (aOwned) items[0].Purchase();
        items[1].Purchase();
        items[3].Unlock();
        items[3].m_StaticData.m_PayoutMethod = PayoutMethod.Ads;
        Assert.Equal(expected, Shop.AnyAffordable(levelIndex, coins));
    }

    [Fact]
    public void Reaching_an_unlock_level_puts_items_on_sale_and_leaves_others_alone()
    {
        // Guards against items sold before their level, or an owned item thrown back to "on sale".
        var items = Catalogue(("A", "Paint", 1, 10), ("B", "Paint", 3, 10), ("C", "Paint", 2, 10));
        items[2].Purchase();
        Assert.True(Shop.UnlockReached(1)); // level 2
        Assert.Equal([State.Unlocked, State.Locked, State.Purchased], items.Select(i => i.m_DynamicData.m_State));
        Assert.False(Shop.UnlockReached(1));
    }

    [Fact]
    public void A_purchase_and_the_worn_look_are_still_there_after_a_restart()
    {
        // Guards against losing a purchase (or the coins spent on it) on the next start.
        PlayerData.Instance!.LoadData();
        PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value = 1000;
        var cherry = Shop.GetById("PaintCherry")!;
        Shop.UnlockReached(0);
        var ocean = Shop.GetById("PaintOcean")!;
        ocean.Unlock();
        ocean.Payout(400); // a part payment is kept too
        Assert.True(Shop.TryPayout(cherry));
        var left = PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value;
        _kit.Engine.Dispose();

        using var restarted = new TestKit(loadBoot: false, dataDir: _kit.DataDir);
        PlayerData.Instance!.LoadData();
        ShopData.Instance!.LoadStates();
        Assert.Equal(left, PlayerData.Instance.m_Data.m_Currencies.m_Coin.m_Value);
        var shop = ShopData.Instance!;
        Assert.NotSame(cherry, shop.GetById("PaintCherry"));
        Assert.Equal(State.Purchased, shop.GetById("PaintCherry")!.m_DynamicData.m_State);
        Assert.Equal("PaintCherry", ShopData.IdOf(shop.GetWorn(ShopData.PaintSlot)!));
        Assert.Equal((State.Unlocked, 400), (shop.GetById("PaintOcean")!.m_DynamicData.m_State, shop.GetById("PaintOcean")!.m_DynamicData.m_PaidAmount));
        Assert.Equal(State.Locked, shop.GetById("NeonFlame")!.m_DynamicData.m_State);
    }

    [Theory]
    [InlineData(1000L)]
    [InlineData(int.MaxValue + 1000L)] // paid from the coins kept beside the save: three files change as one
    public void A_kill_at_any_write_of_a_purchase_leaves_the_look_with_its_charge_or_neither(long balance)
    {
        // Guards against a look owned with its coins back (the shop file written before the save) or coins taken for no look, after a kill between the two writes.
        PlayerData.Instance!.LoadData();
        PlayerData.Instance.IncreaseCoin(1000);
        if (balance > int.MaxValue) PlayerData.Instance.IncreaseCoin(int.MaxValue);
        Assert.Equal(balance, PlayerData.Instance.m_Data.m_Currencies.m_Coin.Total);
        PlayerData.Instance.SaveData();
        Shop.UnlockReached(0);
        Shop.SaveStates();
        var snapshots = new List<(string Step, string Dir)>();
        string Snapshot()
        {
            var copy = Directory.CreateTempSubdirectory("velmo-shop-kill-").FullName;
            foreach (var f in Directory.GetFiles(_kit.DataDir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            return copy;
        }
        snapshots.Add(("before", Snapshot()));
        FileJournal.StepHook.Value = step => snapshots.Add((step, Snapshot()));
        try
        {
            Assert.True(Shop.TryPayout(Shop.GetById("PaintCherry")!));
        }
        finally
        {
            FileJournal.StepHook.Value = null;
        }
        Assert.True(snapshots.Count >= 4, "the purchase wrote its two files without the journal");
        _kit.Engine.Dispose();

        foreach (var (step, dir) in snapshots)
        {
            try
            {
                using var restarted = new TestKit(loadBoot: false, dataDir: dir);
                ShopData.Instance!.LoadStates(); // the side file first: it must settle the change as the save would
                PlayerData.Instance!.LoadData();
                var found = (PlayerData.Instance.m_Data.m_Currencies.m_Coin.Total, ShopData.Instance.GetById("PaintCherry")!.m_DynamicData.m_State);
                Assert.True(found == (balance, State.Unlocked) || found == (balance - 300, State.Purchased), $"a kill after \"{step}\" leaves {found}");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void A_wrong_field_in_one_item_of_the_shop_file_costs_that_item_only()
    {
        // Guards against one hand-edited or foreign value sending every look the player bought back to the catalogue.
        var items = Catalogue(("A", "Paint", 1, 100), ("B", "Paint", 1, 100), ("C", "Paint", 1, 100));
        File.WriteAllText(ShopPath, """
            {"m_Items":[{"m_Id":"A","m_State":"Purchased"},{"m_Id":"B","m_State":"Purchased","m_PaidAmount":"lots"},{"m_Id":"C","m_State":"Unlocked","m_PaidAmount":40}],
             "m_Worn":{"Paint":"A","Smoke":17}}
            """);
        Shop.LoadStates();
        Assert.Equal([State.Purchased, State.Locked, State.Unlocked], items.Select(i => i.m_DynamicData.m_State));
        Assert.Equal(40, items[2].m_DynamicData.m_PaidAmount);
        Assert.Same(items[0], Shop.GetWorn(ShopData.PaintSlot));
        Assert.True(_kit.Logged(LogKind.Warning, $"Shop file {ShopPath}: item 2 (B) does not read"));
        Assert.True(_kit.Logged(LogKind.Warning, "the look worn in \"Smoke\" is not an item id"));
        Assert.False(File.Exists(ShopPath + ".bad-20261224T150000Z"), "a file that mostly reads is not set aside");
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"m_Items\":null}")]
    public void An_unreadable_shop_file_is_kept_aside_with_a_warning_and_the_backup_gives_the_purchases(string broken)
    {
        // Guards against losing every purchase to one torn or foreign shop file.
        var items = Catalogue(("A", "Paint", 1, 10), ("B", "Paint", 1, 20));
        items[0].Purchase();
        Shop.SaveStates();   // becomes the backup on the next save
        items[1].Purchase();
        Shop.SaveStates();
        Assert.True(File.Exists(ShopPath + ".bak"));
        File.WriteAllText(ShopPath, broken);
        foreach (var i in items) i.m_DynamicData.m_State = State.Locked;

        Shop.LoadStates();

        Assert.Equal([State.Purchased, State.Locked], items.Select(i => i.m_DynamicData.m_State));
        var kept = Path.Combine(_kit.DataDir, "shop.json.bad-20261224T150000Z");
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.True(_kit.Logged(LogKind.Warning, $"[ShopData] {ShopPath} is unreadable"));
        Assert.True(_kit.Logged(LogKind.Warning, "Purchases restored from the previous shop file " + ShopPath + ".bak"));
    }

    [Fact]
    public void With_the_file_and_its_backup_unreadable_the_shop_starts_from_its_catalogue_and_says_so()
    {
        // Guards against a crash, or a silent reset, when both copies are spoilt.
        var item = Catalogue(("A", "Paint", 1, 10))[0];
        File.WriteAllText(ShopPath, "{");
        File.WriteAllText(ShopPath + ".bak", "[1,2]");
        Shop.LoadStates();
        Assert.Equal(State.Locked, item.m_DynamicData.m_State);
        Assert.True(_kit.Logged(LogKind.Warning, $"Backup {ShopPath}.bak is unreadable too"));
    }

    [Fact]
    public void Saved_states_that_make_no_sense_are_mended_and_unknown_items_are_kept_for_later()
    {
        // Guards against a hand-edited file granting more than the price, a bad state crashing the shop, or an item's purchase lost while it is out of the catalogue.
        var items = Catalogue(("A", "Paint", 1, 100), ("B", "Paint", 1, 100));
        File.WriteAllText(ShopPath, """
            {"m_Items":[{"m_Id":"A","m_State":"Unlocked","m_PaidAmount":500},{"m_Id":"B","m_State":0},{"m_Id":"Gone","m_State":"Purchased","m_PaidAmount":7}],
             "m_Worn":{"Paint":"Gone"}}
            """);
        Shop.LoadStates();
        Assert.Equal((State.Unlocked, 100), (items[0].m_DynamicData.m_State, items[0].m_DynamicData.m_PaidAmount));
        Assert.Equal(State.Locked, items[1].m_DynamicData.m_State);
        Assert.True(_kit.Logged(LogKind.Warning, "item B has no state 0"));
        Assert.Null(Shop.GetWorn(ShopData.PaintSlot));

        Shop.SaveStates();
        Assert.Contains("{\"m_Id\":\"Gone\",\"m_State\":\"Purchased\"", File.ReadAllText(ShopPath));
    }

    [Theory]
    [InlineData("{\"ShopData\":{\"m_Items\":[\"A\",\"B\",\"A\"]},\"A\":{},\"B\":{},\"Stray\":{}}", new[] { "A", "B" }, "\"Stray\" is not listed")]
    [InlineData("// a note\n{\"ShopData\":{\"m_Items\":[\"A\",7,\"\"]},\"A\":{}}", new[] { "A" }, null)]
    [InlineData("{\"ShopData\":{}}", new string[0], null)]
    [InlineData("{ torn", new string[0], "could not be read")]
    public void The_catalogue_lists_its_items_once_and_names_what_it_cannot_use(string json, string[] expected, string? warning)
    {
        // Guards against a duplicate card, a crash on a torn catalogue, or an item written but silently left out.
        var root = Path.Combine(_kit.DataDir, "packaged");
        Directory.CreateDirectory(Path.Combine(root, "Programming", "Assets"));
        File.WriteAllText(Path.Combine(root, "Programming", "Assets", "Shop.json"), json);
        Assert.Equal(expected, Velmo.Content.ShopCatalogue.ItemNames(root));
        if (warning is not null) Assert.True(_kit.Logged(LogKind.Warning, warning));
    }

    [Fact]
    public void The_packaged_catalogue_is_whole()
    {
        // Guards against a catalogue entry the shop cannot show or sell: unknown category, bad colour, duplicate id, or nothing to wear by default.
        var shop = Shop;
        Assert.NotEmpty(shop.m_Items);
        Assert.Equal(shop.m_Items.Count, shop.m_Items.Select(ShopData.IdOf).Distinct().Count());
        foreach (var item in shop.m_Items)
        {
            Assert.Equal(item.name, item.m_StaticData.m_Id);
            Assert.Equal(item.m_StaticData.m_Id, item.m_DynamicData.m_Id);
            Assert.Contains(item.m_StaticData.m_CategoryId, shop.m_Categories);
            Assert.True(item.m_Color.Length == 0 || CarLook.TryParse(item.m_Color, out _), item.name + " colour " + item.m_Color);
            Assert.True(Enum.IsDefined(item.m_DynamicData.m_State) && Enum.IsDefined(item.m_StaticData.m_PayoutMethod), item.name);
            Assert.True(item.m_StaticData.m_Price >= 0 && item.m_DynamicData.m_UnlockLevel >= 1, item.name);
        }
        foreach (var slot in new[] { ShopData.PaintSlot, ShopData.SmokeSlot })
            Assert.Contains(shop.m_Items, i => i.m_Slot == slot && i.m_Color.Length == 0 && i.m_DynamicData.m_State == State.Purchased);
    }
}
