/*
 * Builds the folder tree of debug commands and holds the methods those commands run against the
 * game's managers. Init starts an asynchronous build that waits for four managers in turn, then
 * replaces the empty RootItem with the full tree; the cheat menu takes RootItem when it wakes and
 * walks down from there. Entries without a value call their method directly, while entries that
 * take one receive the raw text from the menu's input field and parse it here. The commands read
 * the managers when they run and throw when something they need is missing; for typed entries the
 * menu logs that exception and closes.
 */
using System.Globalization;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Watchdog;

namespace Kelvane.Drovanel.Cheats;

/// <summary>The catalogue of cheats of a debug build, one per run; it builds its tree once the managers it needs are up.</summary>
public sealed class CheatLogic
{
    public const string RootTitle = "НАЗАД";
    // The third letter is a Latin C, as the testers have always known the folder.
    public const string ResourcesTitle = "РЕCУРСЫ";

    private static readonly RuntimeLocal<CheatLogic> s_instances = new(static r => new CheatLogic(r));

    private readonly GameRuntime _runtime;

    private CheatLogic(GameRuntime runtime) => _runtime = runtime;

    public static CheatLogic Instance => s_instances.GetOrCreate(GameRuntime.Current);

    /// <summary>The root folder; an empty one until the tree is built.</summary>
    public CheatItem RootItem { get; private set; } = new(RootTitle, new List<CheatItem>());

    /// <summary>
    /// This and the three managers below are null until Build reaches them, one after another, so
    /// an early caller may find Data set and Gui still null.
    /// </summary>
    public MData? Data { get; private set; }

    public MWorld? World { get; private set; }

    public MGui? Gui { get; private set; }

    public MRateUs? RateUs { get; private set; }

    /// <summary>True once the managers are resolved and the tree is built.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Starts resolving the data, world, screen and rate-us managers, in that order, then builds the tree.</summary>
    public void Init() => Build().Forget("building the cheats");

    /// <summary>
    /// If a manager fails to resolve, the steps after it do not run: RootItem stays the empty
    /// folder and IsBuilt stays false.
    /// </summary>
    private async Task Build()
    {
        Data = await Managers.ResolveAsync<MData>();
        World = await Managers.ResolveAsync<MWorld>();
        Gui = await Managers.ResolveAsync<MGui>();
        RateUs = await Managers.ResolveAsync<MRateUs>();
        // A new object replaces the empty root, so a menu that took RootItem earlier keeps showing
        // the empty folder until it is created again. IsBuilt follows last, so whoever sees it
        // true also finds the full tree.
        RootItem = BuildTree();
        IsBuilt = true;
    }

    /// <summary>
    /// The delegate's shape picks the CheatItem constructor: a method taking a string, such as
    /// AddMoney, becomes an entry that asks for text, and a parameterless one or a lambda runs at
    /// once. Lambdas read their values on the click, not now: with level 4 stored, the next-level
    /// entry passes "5" to GoToLevel.
    /// </summary>
    private CheatItem BuildTree() => Folder(RootTitle,
        Folder("УРОВЕНЬ",
            new CheatItem("След. уровень", () => GoToLevel(((Data?.CollectorData.Data.Value ?? 0) + 1).ToString(CultureInfo.CurrentCulture))),
            new CheatItem("Выбрать уровень", GoToLevel)),
        Folder(ResourcesTitle,
            new CheatItem("Добавить 500 Монет", () => AddMoney("500")),
            new CheatItem("Добавить N Монет", AddMoney),
            new CheatItem("Добавить 500 Бревен", () => AddTimber("500")),
            new CheatItem("Добавить N Бревен", AddTimber),
            new CheatItem("Добавить 10 Крутов", () => AddSpin("10")),
            new CheatItem("Добавить N Крутов", AddSpin),
            new CheatItem("Добавить 500 фруктовых осколков", () => AddCurrency("500")),
            new CheatItem("Добавить N фруктовых осколков", AddCurrency)),
        Folder("REWARD BONUS LEVEL",
            new CheatItem("First Level", () => StartBonusLevel(BonusRewardLevelType.First)),
            new CheatItem("Second Level", () => StartBonusLevel(BonusRewardLevelType.Second)),
            new CheatItem("Third Level", () => StartBonusLevel(BonusRewardLevelType.Third))),
        Folder("ОКНА",
            new CheatItem("Rate Us Screen", ShowRateUsScreen),
            new CheatItem("Roulette Screen", ShowRouletteScreen),
            new CheatItem("Shop Skin Screen", ShowShopSkinScreen)),
        Folder("NEXT BONUS LEVEL",
            new CheatItem("ФРУКТОВЫЙ", () => SetBonusLevel(CityType.Fruit)),
            new CheatItem("СУШИ", () => SetBonusLevel(CityType.Sushi)),
            new CheatItem("МОНЕТЫ", () => SetBonusLevel(CityType.Gold)),
            new CheatItem("КАМНИ", () => SetBonusLevel(CityType.Gem)),
            new CheatItem("КАРАНДАШИ", () => SetBonusLevel(CityType.Pencil)),
            new CheatItem("МАЙНКРАФТ", () => SetBonusLevel(CityType.Minecraft)),
            new CheatItem("МАРШМЭЛЛОУ", () => SetBonusLevel(CityType.Marshmallow)),
            new CheatItem("КОНФЕТЫ", () => SetBonusLevel(CityType.Candy))),
        Folder("READ CONFIG TEST",
            new CheatItem("MULTIPLY COLLECTOR", CollectorMultiply),
            new CheatItem("COST COLLECTOR", CollectorCost),
            new CheatItem("COST ADD", AddCost),
            new CheatItem("COST MERGE", MergeCost)),
        Folder("DAILY TASK TEST",
            new CheatItem("ВЫПОЛНИТЬ ВСЕ ЗАДАНИЯ", CompleteAllTasks)),
        Folder("GIFT TIMER TEST",
            new CheatItem("ЗАВЕРШИТЬ ТАЙМЕР", CompleteGiftTimer)),
        Folder("ROULETTE SPIN TEST",
            new CheatItem("SPIN ROULETTE", SpinRoulette)),
        new CheatItem("Test ANR", TestAnr),
        new CheatItem("Удалить аккаунт", ClearAccount));

    private static CheatItem Folder(string title, params CheatItem[] items) => new(title, [.. items]);

    /// <summary>Sets and stores the player's level; a text that is not a level of 1 or more is refused with an error line.</summary>
    public void GoToLevel(string text)
    {
        // TryParse also fails on overflow, so "abc", "0", "-3" and "99999999999" all end in the
        // error line with nothing stored. No exception leaves the method, so the menu treats a
        // refused level as a finished cheat.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var level) || level < 1)
        {
            _runtime.Log.Error("False input data: " + text);
            return;
        }
        var collector = Need(Data).CollectorData;
        collector.Data.Value = level;
        collector.Save();
        // The level is already stored here; without a loaded HUD only the label update is skipped.
        if (World?.UIMediator?.ProgressMain is { } bar) bar.ProgressText.Text = level.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Parsed as long, so amounts beyond the int range work here, unlike in the cheats below. A
    /// leading minus is accepted and adds a negative amount.
    /// </summary>
    public void AddMoney(string text) => Need(Data).MoneyData.Money.Value += long.Parse(text, NumberStyles.Integer, CultureInfo.CurrentCulture);

    public void AddTimber(string text) => Need(Data).Bar.Value += ParseInt(text);

    public void AddSpin(string text) => Need(Data).FreeSpin.Value += ParseInt(text);

    /// <summary>
    /// The currency goes to the Fruit city whichever city SetBonusLevel chose.
    /// </summary>
    public void AddCurrency(string text) => Need(Data).BonusLevelData.AddCurrency(CityType.Fruit, ParseInt(text));

    /// <summary>Opens an offer of <paramref name="type"/> in its window at once, whatever the rotation and cool-down.</summary>
    public void StartBonusLevel(BonusRewardLevelType type)
    {
        var windows = Need(World).UIMediator?.AdvertisingBonusLevelsButtonsFacade?.BonusLevelButtonsTypeObjects
            ?? throw new InvalidOperationException("No HUD is loaded.");
        if (!windows.TryGetValue(type, out var window)) throw new InvalidOperationException($"The HUD has no {type} offer window.");
        window.OnShowRewardBonusLevel.Execute(Unit.Default);
    }

    public void ShowRateUsScreen()
    {
        // Checked before the command runs, so a missing screen template gives a clear exception.
        if (!_runtime.Templates.Contains("RateUsScreen")) throw NotBuilt("RateUsScreen");
        Need(RateUs).RateUs.Execute(Unit.Default);
    }

    public void ShowRouletteScreen() => Need(Gui).Show<Kelvane.Drovanel.Roulette.RouletteScreen>(DisplayMode.DialogAddFront);

    public void ShowShopSkinScreen() => Need(Gui).Show<Kelvane.Drovanel.Skins.ShopSkinScreen>(DisplayMode.DialogAddFront);

    public void SetBonusLevel(CityType city)
    {
        var bonus = Need(World).BonusLevel ?? throw new InvalidOperationException("No bonus level is loaded.");
        bonus.CityType = city;
    }

    /// <summary>
    /// Writes the computed value to the log only. The input is read in the current culture, the
    /// result printed in the invariant one.
    /// </summary>
    public void CollectorMultiply(string text)
    {
        var k = ParseInt(text);
        KvxLog.Log(ReadGameDataConfig.GetMultiplyFormula(Tables.Collector, k).ToString(CultureInfo.InvariantCulture), DebugColor.Green);
    }

    public void CollectorCost(string text) => LogCost(Tables.Collector, text);

    public void AddCost(string text) => LogCost(Tables.Add, text);

    public void MergeCost(string text) => LogCost(Tables.Merge, text);

    /// <summary>Reports <paramref name="text"/> units of progress for every kind of daily task, in their order.</summary>
    public void CompleteAllTasks(string text)
    {
        // Parsed before the loop, so a malformed number reports no progress for any task.
        var amount = ParseInt(text);
        var service = Need(World).DailyTaskService ?? throw NotBuilt("The daily-task service");
        // Walks the enum by numeric value, both ends included, so a task type declared outside
        // AddTimbers to SawTimbers is not reached.
        for (var type = DailyTaskType.AddTimbers; type <= DailyTaskType.SawTimbers; type++)
            service.Update.Execute((type, amount));
    }

    /// <summary>Stops the gift widget's countdown where it is and sets the seconds left to 0.</summary>
    public void CompleteGiftTimer()
    {
        var data = Need(Data);
        // Killed before the 0 is pushed, because a countdown still running could overwrite it.
        // Without a widget the 0 is pushed all the same.
        if (World?.UIMediator?.GiftTimer is { } widget) widget.TimerTween.Kill();
        data.GiftTime.OnNext(0);
    }

    /// <summary>Test draws on the open roulette; without one open the cheat fails.</summary>
    public void SpinRoulette(string text)
    {
        var count = ParseInt(text);
        var roulette = Need(Gui).TryGet<Kelvane.Drovanel.Roulette.RouletteScreen>()
            ?? throw new InvalidOperationException("No roulette dialog is open.");
        roulette.TestRouletteSpin(count);
    }

    /// <summary>Asks the watchdog to stall the main thread past its time-out, so its reports can be seen end to end.</summary>
    public void TestAnr()
    {
        if (Quorvent.ServiceLocator.Resolve<IAnrChecker>() is { } checker) checker.GenerateTestAnr();
        else KvxLog.LogWarning("[Cheats] No watchdog runs in this game; Test ANR does nothing.");
    }

    /// <summary>Deletes every stored value, then quits.</summary>
    public void ClearAccount()
    {
        // Throws while Data is unresolved, so the game does not quit with the stored values still
        // in place.
        Need(Data).ResetData();
        _runtime.RequestQuit();
    }

    private void LogCost(Dictionary<int, GameData> table, string text)
    {
        var k = ParseInt(text);
        KvxLog.Log(ReadGameDataConfig.GetCostFormula(table, k).ToString(CultureInfo.InvariantCulture), DebugColor.Green);
    }

    /// <summary>
    /// Looked up on each use, so tables loaded after the tree was built are found.
    /// </summary>
    private static GameConfig Tables => M.Config?.GameConfig ?? throw new InvalidOperationException("The level tables are not loaded.");

    /// <summary>
    /// Accepts surrounding spaces and a leading sign: " 12 " gives 12. Empty text or "1.5" throws
    /// FormatException, and "3000000000" throws OverflowException.
    /// </summary>
    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.CurrentCulture);

    /// <summary>
    /// Turns a manager that is still null into an exception naming its type, such as "MWorld is not
    /// resolved yet."
    /// </summary>
    private static T Need<T>(T? manager) where T : class =>
        manager ?? throw new InvalidOperationException($"{typeof(T).Name} is not resolved yet.");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write the throw themselves,
    /// also after a ?? operator.
    /// </summary>
    private static InvalidOperationException NotBuilt(string screen) => new($"{screen} is not built yet");
}
