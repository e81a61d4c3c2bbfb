/*
 * Gathers the game's persistent state in one manager: single reactive values bound to keys, and
 * data objects that load themselves. Initialisation runs the base step, binds the single values on
 * every pass, and on the first pass only loads the data objects and then creates ShopSkinData.
 * Until that has finished, values are just their starting ones and ShopSkinData is null, so
 * readers have to wait for it.
 */
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Modules.Architecture;
using R3;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>
/// Owns every stored value of the game. Settings, counters and dates are bound to their keys and written on every
/// change (their defaults on the first run); the data objects load once here and store themselves.
/// </summary>
public sealed class MData : DataManager<MData>
{
    private bool _dataObjectsLoaded;

    /// <summary>
    /// For numbers and flags the starting value here equals the default passed in BindValues;
    /// change the two together.
    /// </summary>
    public ReactiveProperty<int> RateUsClicked { get; } = new(0);
    public ReactiveProperty<int> DailyTaskRefreshClicked { get; } = new(0);
    public ReactiveProperty<bool> SoundEnabled { get; } = new(true);
    public ReactiveProperty<bool> MusicEnabled { get; } = new(true);
    public ReactiveProperty<bool> VibrationEnabled { get; } = new(true);

    /// <summary>Building bars owned.</summary>
    public ReactiveProperty<int> Bar { get; } = new(0);

    /// <summary>The level of every log the shop adds.</summary>
    public ReactiveProperty<int> TimberSpawnLevel { get; } = new(1);

    /// <summary>
    /// The dates start as DateTime.MinValue, because their first-run defaults depend on the clock
    /// and are worked out in BindValues.
    /// </summary>
    public ReactiveProperty<DateTime> RateUsLastShowDate { get; } = new();
    public ReactiveProperty<DateTime> GiftTimerShowDate { get; } = new();
    public ReactiveProperty<DateTime> DailyTaskShowDate { get; } = new();
    public ReactiveProperty<int> GiftTimerStage { get; } = new(0);
    public ReactiveProperty<int> GiftTime { get; } = new(0);
    public ReactiveProperty<bool> GiftTimerIsComplete { get; } = new(false);
    public ReactiveProperty<int> PassedLevelCountToday { get; } = new(0);
    public ReactiveProperty<DateTime> LastLaunchDate { get; } = new();
    public ReactiveProperty<int> FreeSpin { get; } = new(1);
    public ReactiveProperty<int> CountSpin { get; } = new(0);

    /// <summary>
    /// These objects stay the same for the manager's life, but Load in ProgressData and CityData
    /// can replace their inner Data, so a reference to that taken before loading may go stale.
    /// </summary>
    public ProgressData Progress { get; } = new();
    public ButtonBuyData ButtonBuy { get; } = new();
    public CollectorData CollectorData { get; } = new();
    public CityData CityData { get; } = new();
    public DailyTaskActiveData DailyTaskActive { get; } = new();
    public DailyTaskProgressData DailyTaskProgress { get; } = new();
    public MoneyData MoneyData { get; } = new();
    public BonusLevelData BonusLevelData { get; } = new();

    /// <summary>Created, and loaded, at the end of the initialisation.</summary>
    public ShopSkinData ShopSkinData { get; private set; } = null!;

    protected override async Task ManagerInitialization()
    {
        await base.ManagerInitialization();
        BindValues();
        // Bindings end with every disable and are made again; the data objects are loaded once per run.
        if (_dataObjectsLoaded) return;
        // Loading again would replace what is in memory with the stored text, losing changes not
        // yet saved, and a second ShopSkinData would leave subscribers attached to the first.
        _dataObjectsLoaded = true;
        LoadDataObjects();
        // Has no separate Load: the constructor reads the store and falls back to the default
        // skins.
        ShopSkinData = new ShopSkinData();
    }

    private void BindValues()
    {
        // Read once, so every date default below comes from the same instant.
        var now = GameClock.LocalNow;
        var yesterday = now.AddDays(-1);
        // The property name doubles as the storage key here and below, so renaming a property
        // would lose touch with the value already stored.
        BindIntRP(RateUsClicked, nameof(RateUsClicked), 0, false);
        BindIntRP(DailyTaskRefreshClicked, nameof(DailyTaskRefreshClicked), 0, false);
        BindBoolRP(SoundEnabled, nameof(SoundEnabled), true, false);
        BindBoolRP(MusicEnabled, nameof(MusicEnabled), true, false);
        BindBoolRP(VibrationEnabled, nameof(VibrationEnabled), true, false);
        BindBoolRP(GiftTimerIsComplete, nameof(GiftTimerIsComplete), false, false);
        BindIntRP(Bar, nameof(Bar), 0, false);
        BindIntRP(TimberSpawnLevel, nameof(TimberSpawnLevel), 1, false);
        // On a first run the three show dates lie exactly one day back: started at 14:30, they
        // read 14:30 of the day before.
        BindDateTimeRP(RateUsLastShowDate, nameof(RateUsLastShowDate), yesterday, false);
        BindDateTimeRP(GiftTimerShowDate, nameof(GiftTimerShowDate), yesterday, false);
        BindDateTimeRP(DailyTaskShowDate, nameof(DailyTaskShowDate), yesterday, false);
        BindIntRP(GiftTimerStage, nameof(GiftTimerStage), 0, false);
        BindIntRP(GiftTime, nameof(GiftTime), 0, false);
        BindIntRP(PassedLevelCountToday, nameof(PassedLevelCountToday), 0, false);
        // Midnight of the current day, without the time: a first run at 14:30 gives 00:00 of that
        // same day.
        BindDateTimeRP(LastLaunchDate, nameof(LastLaunchDate), now.Date, false);
        BindIntRP(FreeSpin, nameof(FreeSpin), 1, false);
        BindIntRP(CountSpin, nameof(CountSpin), 0, false);
    }

    private void LoadDataObjects()
    {
        // With an absent or unusable text, Progress keeps the empty dictionary it was created
        // with; CityData below behaves the same way.
        Progress.Load();
        ButtonBuy.Load();
        CollectorData.Load();
        CityData.Load();
        DailyTaskActive.Load();
        DailyTaskProgress.Load();
        // Also starts the automatic saving of money. A usable or missing value is written back at
        // once, while a text that cannot be parsed stays until the money changes.
        MoneyData.Load();
        BonusLevelData.Load();
    }
}
