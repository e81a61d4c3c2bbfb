/*
 * Checks how the MData component loads its values from a preference store, supplies defaults and
 * writes changes back. Each test builds a CoreHost and then spawns MData, in that order, because
 * the static Spawn is not handed a host; the data is expected to be loaded when Spawn returns.
 * Tests about later runs share one MemoryPreferenceStore between hosts that live one after
 * another. The theories over stored texts pass a preference key to Change, Save and AssertDefault,
 * whose switches map it to a data object, so a new key needs a case in all three.
 */
using System.Globalization;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Tests.Core;

public sealed class DataModelTests
{
    /// <summary>
    /// Objects that a first run leaves unstored although their defaults are already usable in
    /// memory. Money is not listed because its starting amount is written at once.
    /// </summary>
    private static readonly string[] DataObjectKeys =
        ["CollectorData", "ProgressData", "ButtonBuyData", "CityData", "BonusLevelData", "ShopSkinData", "DailyTaskActiveData", "DailyTaskProgressData"];

    // The clock stands at 2026-03-14 15:30 UTC, which ten hours east is already 01:30 the next day. Local dates are
    // stored as the ticks since 0001-01-01 of their UTC instant with the top bit set: a day before now is the same
    // instant in both zones (2026-03-13 15:30 UTC); local midnight is 00:00 UTC, or 14:00 UTC the day before.
    [Theory]
    [InlineData(0, "-8584281910854775808", "-8584281604854775808")]
    [InlineData(10, "-8584281910854775808", "-8584281100854775808")]
    public void A_first_run_stores_every_bound_default_and_the_starting_money_and_nothing_else(int zoneHours, string dayBefore, string midnight)
    {
        // A fixed offset without daylight-saving rules keeps the result independent of the
        // machine's own zone. In the first row the two expected texts differ by 306,000,000,000
        // ticks of 100 ns, the 8.5 hours from 15:30 to midnight UTC; in the second by
        // 810,000,000,000, the 22.5 hours to 14:00 UTC the next day.
        var zone = TimeZoneInfo.CreateCustomTimeZone($"Test+{zoneHours}", TimeSpan.FromHours(zoneHours), "Test", "Test");
        using var host = new CoreHost(zone: zone);
        var data = CoreHost.Spawn<MData>();

        Assert.Same(data, Managers.Resolve<MData>()); // registered within the enabling call
        var prefs = host.Prefs;
        foreach (var (key, value) in new[]
                 {
                     ("RateUsClicked", 0), ("DailyTaskRefreshClicked", 0), ("SoundEnabled", 1), ("MusicEnabled", 1),
                     ("VibrationEnabled", 1), ("GiftTimerIsComplete", 0), ("Bar", 0), ("TimberSpawnLevel", 1),
                     ("GiftTimerStage", 0), ("GiftTime", 0), ("PassedLevelCountToday", 0), ("FreeSpin", 1), ("CountSpin", 0),
                 })
        {
            // Presence is checked first, with the key as the failure message, because GetInt alone
            // would hide a missing key behind its fallback. The fallback of -99 equals none of the
            // expected values, so it cannot pass for a stored one.
            Assert.True(prefs.HasKey(key), key);
            Assert.Equal(value, prefs.GetInt(key, -99));
        }
        foreach (var key in new[] { "RateUsLastShowDate", "GiftTimerShowDate", "DailyTaskShowDate" })
            Assert.Equal(dayBefore, prefs.GetString(key));
        Assert.Equal(midnight, prefs.GetString("LastLaunchDate"));
        Assert.Equal("25", prefs.GetString(MoneyData.Key));
        Assert.All(DataObjectKeys, key => Assert.False(prefs.HasKey(key), key));
        Assert.Equal(25, data.MoneyData.Money.Value);
        // The collector value and the skin states come from defaults held in memory, since the
        // assert above found nothing stored for them.
        Assert.Equal(1, data.CollectorData.Data.Value);
        Assert.Equal(SkinStateType.Used, data.ShopSkinData.GetSkinState(SkinType.Table, SkinElementType.None));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Bound_values_are_written_on_change_without_a_flush_and_data_objects_flush_their_saves()
    {
        using var host = new CoreHost();
        var data = CoreHost.Spawn<MData>();
        // Taken after the spawn, so that whatever was flushed while starting is not counted.
        var flushes = host.Prefs.SaveCount;

        data.Bar.Value = 40;
        Assert.Equal(40, host.Prefs.GetInt("Bar"));
        Assert.Equal(flushes, host.Prefs.SaveCount);

        data.CollectorData.Data.Value = 7;
        data.CollectorData.Save();
        data.MoneyData.Money.Value = 99;
        data.DailyTaskProgress.Add(DailyTaskType.PlayMinutes); // the daily-task objects leave the flush to the store
        // The two flushes are accounted for by CollectorData.Save and by the money assignment,
        // which stores itself without a Save call.
        Assert.Equal(flushes + 2, host.Prefs.SaveCount);
        Assert.Equal(7, host.Prefs.GetInt(CollectorData.Key));
        Assert.Equal("99", host.Prefs.GetString(MoneyData.Key));
    }

    /// <summary>
    /// Each text is what Change produces for its key on a store that starts empty, so a row and its
    /// case in Change must be edited together. The whole string is compared, so member order
    /// counts: progress entry 3 is set before entry 1 and stays first. In the shop row, wearing
    /// Fruit (state 2) turns the truck's None skin from 2 to 1.
    /// </summary>
    public static TheoryData<string, string> StoredShapes => new()
    {
        { "ProgressData", """{"3":2,"1":5}""" },
        { "ButtonBuyData", """{"Merge":{"Value":1,"HasValue":true},"Add":{"Value":4,"HasValue":true},"Upgrade":{"Value":1,"HasValue":true},"Income":{"Value":1,"HasValue":true}}""" },
        { "CityData", """{"Sushi":30,"Gold":0}""" },
        { "BonusLevelData", """{"Fruit":5}""" },
        { "ShopSkinData", """{"Truck":{"None":{"State":1},"Fruit":{"State":2}},"Table":{"None":{"State":2}},"Environment":{"None":{"State":2}}}""" },
        { "LongMoney", "-12" },
        { "DailyTaskActiveData", """{"EarnMoney":{"Text":"Earn credits","Reward":100,"MaxScore":250,"IsRepeat":true,"DailyTaskType":5,"Score":{"Value":3,"HasValue":true},"IsComplete":{"Value":false,"HasValue":true},"IsDone":{"Value":true,"HasValue":true}}}""" },
        { "DailyTaskProgressData", """{"PlayMinutes":2}""" },
    };

    [Theory]
    [MemberData(nameof(StoredShapes))]
    public void Each_data_object_stores_its_exact_json_and_reads_it_back(string key, string expected)
    {
        // Created outside both hosts, so the stored text carries the values from the first run,
        // which is disposed before the second one starts.
        var prefs = new MemoryPreferenceStore();
        using (var host = new CoreHost(prefs))
        {
            Change(CoreHost.Spawn<MData>(), key);
            Assert.Equal(expected, prefs.GetString(key));
        }

        // A later run reads the text back and writes the same text again.
        using (new CoreHost(prefs))
        {
            var data = CoreHost.Spawn<MData>();
            // With the text removed, the assert below can pass only if Save writes it again from
            // the values that Spawn loaded.
            prefs.DeleteKey(key);
            Save(data, key);
            Assert.Equal(expected, prefs.GetString(key));
        }
    }

    [Fact]
    public void Cities_keep_their_unlock_order_through_any_number_of_runs()
    {
        var prefs = new MemoryPreferenceStore();
        // This order is not alphabetical, so keys sorted by name would fail. Run 0 starts with no
        // cities; run 2, for example, finds Candy and Gold, raises Gold from 0 to 10 and adds
        // Sushi at 0.
        CityType[] unlocks = [CityType.Candy, CityType.Gold, CityType.Sushi, CityType.Fruit, CityType.Gem];
        for (var run = 0; run < unlocks.Length; run++)
        {
            using var host = new CoreHost(prefs);
            var cities = CoreHost.Spawn<MData>().CityData;
            Assert.Equal(unlocks[..run], cities.Data.Keys);
            if (run > 0) cities.Data[unlocks[run - 1]] += 10; // building into the current city keeps its place
            cities.Data.Add(unlocks[run], 0);
            cities.Save();
        }
        // The first four cities were each raised once, in the run after their unlock; no run
        // follows the unlock of Gem, so it stays at 0.
        Assert.Equal("""{"Candy":10,"Gold":10,"Sushi":10,"Fruit":10,"Gem":0}""", prefs.GetString(CityData.Key));
    }

    /// <summary>
    /// The third row has both keys and shows that the 64-bit one wins. Its 5000000000 is beyond the
    /// int maximum of 2147483647, so passing the amount through an int anywhere would fail. A
    /// negative amount is kept, not replaced by the default.
    /// </summary>
    [Theory]
    [InlineData(null, null, 25)]
    [InlineData(1200, null, 1200)]
    [InlineData(1200, "5000000000", 5000000000)]
    [InlineData(null, "-3", -3)]
    public void Money_comes_from_the_64_bit_key_else_the_old_key_else_the_default(int? oldMoney, string? longMoney, long expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (oldMoney is { } old) prefs.SetInt(MoneyData.OldKey, old);
        if (longMoney != null) prefs.SetString(MoneyData.Key, longMoney);
        using var host = new CoreHost(prefs);

        var data = CoreHost.Spawn<MData>();

        Assert.Equal(expected, data.MoneyData.Money.Value);
        // Whatever the source, the amount ends up under the 64-bit key: 1200 found only under the
        // old key is stored here as the text 1200, and the default of 25 is stored too.
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), prefs.GetString(MoneyData.Key));
        if (oldMoney is { } kept) Assert.Equal(kept, prefs.GetInt(MoneyData.OldKey)); // never touched
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Texts that must be refused as a whole, among them valid JSON of the wrong shape. Names also
    /// clash after conversion: "3" and "03" are both the integer 3. Upgrades strips the outer
    /// braces from the given Add entry and sets it among valid entries for the other three
    /// upgrades, so that the refusal is due to Add alone; an upgrade that is merely missing is
    /// filled in instead.
    /// </summary>
    public static TheoryData<string, string> UnusableTexts => new()
    {
        { "ProgressData", "{not json" },
        { "ProgressData", "[1,2]" },
        { "ProgressData", "" },
        { "ButtonBuyData", """{"Add":5}""" },
        { "ButtonBuyData", """{"Saw":{"Value":2,"HasValue":true}}""" },
        { "CityData", """{"Gold":"many"}""" },
        { "CityData", """{"Gold":1,"Gold":2}""" },
        { "CityData", """{"Atlantis":3}""" },
        { "BonusLevelData", "null" },
        { "ShopSkinData", """{"Truck":null}""" },
        { "ShopSkinData", """{"Truck":{"None":{"State":"Used"}}}""" },
        { "LongMoney", "lots" },
        { "LongMoney", "1.5" },
        { "DailyTaskActiveData", """{"AddTimbers":{"Score":null}}""" },
        { "DailyTaskProgressData", "5" },
        // An enumeration key is the exact name of a value: not its number, not another case.
        { "ShopSkinData", """{"7":{"None":{"State":2}}}""" },
        { "ButtonBuyData", Upgrades("""{"1":{"Value":2,"HasValue":true}}""") },
        { "BonusLevelData", """{"fruit":5}""" },
        // An enumeration value is the number of a defined value.
        { "ShopSkinData", """{"Truck":{"None":{"State":77}}}""" },
        { "DailyTaskActiveData", """{"EarnMoney":{"Text":"t","Reward":1,"MaxScore":2,"IsRepeat":false,"DailyTaskType":77,"Score":{"Value":0,"HasValue":true},"IsComplete":{"Value":false,"HasValue":true},"IsDone":{"Value":false,"HasValue":true}}}""" },
        // A member name twice in one object, at any depth and in every data object.
        { "ProgressData", """{"3":1,"3":2}""" },
        { "ProgressData", """{"3":1,"03":2}""" },
        { "ButtonBuyData", Upgrades("""{"Add":{"Value":1,"HasValue":true},"Add":{"Value":2,"HasValue":true}}""") },
        { "ButtonBuyData", Upgrades("""{"Add":{"Value":1,"Value":2,"HasValue":true}}""") },
        { "BonusLevelData", """{"Fruit":1,"Fruit":2}""" },
        { "ShopSkinData", """{"Truck":{"None":{"State":2},"None":{"State":1}},"Table":{"None":{"State":2}},"Environment":{"None":{"State":2}}}""" },
        { "ShopSkinData", """{"Truck":{"None":{"State":2,"State":1}},"Table":{"None":{"State":2}},"Environment":{"None":{"State":2}}}""" },
        { "DailyTaskProgressData", """{"PlayMinutes":1,"PlayMinutes":2}""" },
    };

    // Every upgrade at level 1, with the entry for Add given in place.
    private static string Upgrades(string add) =>
        "{\"Merge\":{\"Value\":1,\"HasValue\":true}," + add[1..^1] + ",\"Upgrade\":{\"Value\":1,\"HasValue\":true},\"Income\":{\"Value\":1,\"HasValue\":true}}";

    [Theory]
    [MemberData(nameof(UnusableTexts))]
    public void Unusable_stored_json_gives_the_default_with_an_error_and_stays_until_the_next_save(string key, string text)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(key, text);
        using var host = new CoreHost(prefs);

        var data = CoreHost.Spawn<MData>();

        // Exactly one message has to name the key in quotes; messages that do not name it are not
        // counted.
        Assert.Single(host.Errors, e => e.Contains($"\"{key}\"", StringComparison.Ordinal));
        // Loading must not overwrite the text it could not use, so the default checked next exists
        // in memory only.
        Assert.Equal(text, prefs.GetString(key));
        AssertDefault(data, key);
        // For any of these keys Change ends in a write, made either by the changed object itself
        // or through Save, and that replaces the bad text.
        Change(data, key);
        Assert.NotEqual(text, prefs.GetString(key));
        // The host's exception sink fills this list, so the bad text has to be handled during
        // loading and not surface as an escaped exception.
        Assert.Empty(host.Unhandled);
    }

    [Fact]
    public void Stored_upgrade_levels_that_lack_an_upgrade_are_completed_at_level_one()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(ButtonBuyData.Key, """{"Add":{"Value":4,"HasValue":true},"Income":null}""");
        using var host = new CoreHost(prefs);

        var levels = CoreHost.Spawn<MData>().ButtonBuy.Data;

        Assert.Equal(4, levels[ShopType.Add].Value);
        Assert.All(new[] { ShopType.Merge, ShopType.Upgrade, ShopType.Income }, type => Assert.Equal(1, levels[type].Value));
        // One error for each upgrade that was filled in: Merge and Upgrade are absent, and Income
        // is null, which counts as lacking.
        Assert.Equal(3, host.Errors.Count);
    }

    [Fact]
    public void Bonus_currency_is_added_spent_only_when_affordable_and_stored_on_every_change()
    {
        using var host = new CoreHost();
        var bonus = CoreHost.Spawn<MData>().BonusLevelData;
        var notified = 0;
        // Subscribing delivers the current value at once; Skip(1) drops it, so that only later
        // changes are counted.
        bonus.Data.Skip(1).Subscribe(_ => notified++);

        // Without an entry for the city, spending does nothing and stores nothing, and even a
        // price of 0 cannot be paid.
        bonus.SpendCurrency(CityType.Gold, 1);
        Assert.False(host.Prefs.HasKey(BonusLevelData.Key));
        Assert.False(bonus.CanBuy(CityType.Gold, 0));

        bonus.AddCurrency(CityType.Gold, 0); // an entry, even of nothing, makes the city's currency exist
        Assert.True(bonus.CanBuy(CityType.Gold, 0));
        bonus.AddCurrency(CityType.Gold, 7);
        bonus.SpendCurrency(CityType.Gold, 8);
        Assert.Equal(7, bonus.GetCurrency(CityType.Gold));
        bonus.SpendCurrency(CityType.Gold, 7);

        Assert.Equal(0, bonus.GetCurrency(CityType.Gold));
        Assert.Equal(0, bonus.GetCurrency(CityType.Candy));
        // The three are the additions of 0 and 7 and the spending of 7. The refused attempts to
        // spend 1 and 8 notify nobody.
        Assert.Equal(3, notified);
        // Spending down to nothing keeps the entry at 0, so the city's currency still exists.
        Assert.Equal("""{"Gold":0}""", host.Prefs.GetString(BonusLevelData.Key));
    }

    [Fact]
    public void Skins_are_bought_once_and_one_skin_per_object_is_worn()
    {
        using var host = new CoreHost();
        var skins = CoreHost.Spawn<MData>().ShopSkinData;
        var flushes = host.Prefs.SaveCount;

        skins.Activate(SkinType.Truck, SkinElementType.Sushi); // not owned: nothing happens
        Assert.False(host.Prefs.HasKey(ShopSkinData.Key));

        skins.Buy(SkinType.Truck, SkinElementType.Sushi);
        skins.Buy(SkinType.Truck, SkinElementType.Sushi);
        // Only the first purchase saves; buying an owned skin again causes no further flush.
        Assert.Equal(flushes + 1, host.Prefs.SaveCount);
        Assert.Equal(SkinStateType.Buy, skins.GetSkinState(SkinType.Truck, SkinElementType.Sushi));

        // Wearing a skin takes the one worn before on the same object back to Buy, meaning owned
        // but not worn, and leaves the other objects alone: the table still wears None.
        skins.Activate(SkinType.Truck, SkinElementType.Sushi);
        Assert.Equal(SkinStateType.Used, skins.GetSkinState(SkinType.Truck, SkinElementType.Sushi));
        Assert.Equal(SkinStateType.Buy, skins.GetSkinState(SkinType.Truck, SkinElementType.None));
        Assert.Equal(SkinStateType.Used, skins.GetSkinState(SkinType.Table, SkinElementType.None));
        Assert.Equal(SkinStateType.NotPurchased, skins.GetSkinState(SkinType.Table, SkinElementType.Fruit));
        Assert.False(skins.HasSkin(SkinType.Environment, SkinElementType.Sushi));
        Assert.True(skins.HasSkin(SkinType.Environment, SkinElementType.None));
    }

    /// <summary>
    /// Makes the change that StoredShapes expects for the key and sees that it is stored. Cases
    /// that return change objects which write themselves; cases that break only alter memory and
    /// rely on the Save call at the end.
    /// </summary>
    private static void Change(MData data, string key)
    {
        switch (key)
        {
            case "ProgressData":
                data.Progress.Data[3] = 2;
                data.Progress.Data[1] = 5;
                break;
            case "ButtonBuyData":
                data.ButtonBuy.Data[ShopType.Add].Value = 4;
                break;
            case "CityData":
                data.CityData.Data.Add(CityType.Sushi, 30);
                data.CityData.Data.Add(CityType.Gold, 0);
                break;
            case "BonusLevelData":
                data.BonusLevelData.AddCurrency(CityType.Fruit, 5);
                return;
            case "ShopSkinData":
                data.ShopSkinData.Buy(SkinType.Truck, SkinElementType.Fruit);
                data.ShopSkinData.Activate(SkinType.Truck, SkinElementType.Fruit);
                return;
            case "LongMoney":
                data.MoneyData.Money.Value = -12;
                return;
            case "DailyTaskActiveData":
                var task = new DailyTask { Text = "Earn credits", Reward = 100, MaxScore = 250, IsRepeat = true, DailyTaskType = DailyTaskType.EarnMoney };
                task.Score.Value = 3;
                task.IsDone.Value = true;
                data.DailyTaskActive.Data[DailyTaskType.EarnMoney] = task;
                break;
            case "DailyTaskProgressData":
                // A count with no entry reads as 1, so a single Add stores 2.
                data.DailyTaskProgress.Add(DailyTaskType.PlayMinutes);
                return;
        }
        Save(data, key);
    }

    /// <summary>
    /// Writes the object's current values without altering them. The bonus and skin objects are
    /// written in response to their Data property publishing, so the same value is published again
    /// through OnNext, which notifies even when nothing differs, whereas assigning an equal Value
    /// would not.
    /// </summary>
    private static void Save(MData data, string key)
    {
        switch (key)
        {
            case "ProgressData": data.Progress.Save(); break;
            case "ButtonBuyData": data.ButtonBuy.Save(); break;
            case "CityData": data.CityData.Save(); break;
            case "BonusLevelData": data.BonusLevelData.Data.OnNext(data.BonusLevelData.Data.Value); break;
            case "ShopSkinData": data.ShopSkinData.Data.OnNext(data.ShopSkinData.Data.Value); break;
            case "LongMoney": data.MoneyData.Save(data.MoneyData.Money.Value); break;
            case "DailyTaskActiveData": data.DailyTaskActive.Save(); break;
            case "DailyTaskProgressData": data.DailyTaskProgress.Save(); break;
        }
    }

    /// <summary>
    /// Compares the object in memory with its default, not the store, which still holds the
    /// unusable text at this point.
    /// </summary>
    private static void AssertDefault(MData data, string key)
    {
        switch (key)
        {
            case "ProgressData": Assert.Empty(data.Progress.Data); break;
            case "ButtonBuyData": Assert.All(data.ButtonBuy.Data.Values, level => Assert.Equal(1, level.Value)); break;
            case "CityData": Assert.Empty(data.CityData.Data); break;
            case "BonusLevelData": Assert.Empty(data.BonusLevelData.Data.Value); break;
            case "ShopSkinData": Assert.Equal(SkinStateType.Used, data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.None)); break;
            case "LongMoney": Assert.Equal(MoneyData.DefaultValue, data.MoneyData.Money.Value); break;
            case "DailyTaskActiveData": Assert.Empty(data.DailyTaskActive.Data); break;
            case "DailyTaskProgressData": Assert.Equal(1, data.DailyTaskProgress.Get(DailyTaskType.SawTimbers)); break;
        }
    }
}
