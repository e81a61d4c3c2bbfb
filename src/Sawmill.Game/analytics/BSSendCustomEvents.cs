/*
 * Turns game streams into analytics events in two stages. Enabling the system resolves the
 * managers and loads the stored marks; the first round start then subscribes the handlers. A
 * merge, upgrade or level start is compared with its mark in _marks, while bonus levels, buildings
 * and builder clicks are numbered by adding one to theirs. New marks go through Store before
 * MAnalytics is called. The subscriptions live in _milestones, except the one to the shown city
 * map, which FollowCurrentMap swaps whenever another map appears.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Analytics;

/// <summary>
/// Reports the game's milestones once each: merges, upgrades, classic and bonus levels, buildings and trips to the
/// map. Each kind keeps a high-water mark in the preference store, stored before its event is sent, so a milestone
/// reached again after a restart is not sent twice. The milestones are watched from the first round start on, one
/// set however often a round starts; the buildings of whichever city map is current whenever the map is shown.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Analytics)]
public sealed class BSSendCustomEvents : BaseSystem
{
    /// <summary>
    /// Filled from CustomEventMarks.All before the round subscription is made, so the handlers
    /// index it directly. A key used here but missing from All would throw KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, int> _marks = new(StringComparer.Ordinal);
    private MData? _data;
    private MAnalytics? _analytics;
    private MGame? _game;
    private MWorld? _world;
    private MConfig? _config;
    /// <summary>
    /// Doubles as the sign that the milestones are being watched: OnRoundStarted builds a new set
    /// when this is null or disposed.
    /// </summary>
    private CompositeDisposable? _milestones;
    private IDisposable? _buildings;
    /// <summary>
    /// The map that _buildings listens to. The two are set and cleared together, and this one is
    /// compared by reference.
    /// </summary>
    private ICityMap? _followedMap;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _data = await Managers.ResolveAsync<MData>();
        _analytics = await Managers.ResolveAsync<MAnalytics>();
        _game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        // Leaving here means the round subscription is not made, so no handler runs. That is why
        // the handlers can use these fields without null checks.
        if (_data == null || _analytics == null || _game == null || _world == null || _config == null)
        {
            KvxLog.LogError("[BSSendCustomEvents]: a manager is missing; no progression events will be sent");
            return;
        }

        // Must come before the subscription below, since the handlers read the marks. On a fresh
        // install the merge mark starts at 1 and the building mark at 0.
        foreach (var (key, fallback) in CustomEventMarks.All) _marks[key] = Preferences.HasKey(key) ? Preferences.GetInt(key, fallback) : fallback;
        _game.OnRoundStarted.Subscribe(this, static (_, s) => s.OnRoundStarted()).AddTo(LifetimeDisposables);
    }

    /// <summary>The mark stored under <paramref name="key"/> as this run knows it.</summary>
    public int Mark(string key) => _marks.GetValueOrDefault(key);

    private void OnRoundStarted()
    {
        // Later rounds find the live set and leave. Subscribing again would run every handler
        // twice for one event, so one finished building would be counted as two.
        if (_milestones is { IsDisposed: false }) return;
        var milestones = _milestones = new CompositeDisposable();
        milestones.AddTo(LifetimeDisposables);
        // The map subscription is kept outside the set because it changes with the map. This ties
        // its end to the set's, and clearing _followedMap lets a new set subscribe to the same map
        // again.
        Disposable.Create(this, static s => s.StopFollowingMap()).AddTo(milestones);

        var data = _data!;
        var world = _world!;
        if (world.Table is { } table) table.CreateSlicedObject.Subscribe(this, static (level, s) => s.OnLogCreated(level)).AddTo(milestones);
        else KvxLog.LogError("[BSSendCustomEvents]: there is no table; merges are not reported");
        WatchUpgrade(data, ShopType.Upgrade, CustomEventMarks.BuyUpgradeMaxLevel, CustomEventConst.UpgradePlacement, milestones);
        WatchUpgrade(data, ShopType.Income, CustomEventMarks.BuyIncomeMaxLevel, CustomEventConst.IncomePlacement, milestones);
        data.CollectorData.LevelStart.Subscribe(this, static (_, s) => s.OnLevelStart()).AddTo(milestones);
        data.CollectorData.LevelComplete.Subscribe(this, static (_, s) => s.OnLevelComplete()).AddTo(milestones);
        if (world.BonusLevel is { } bonus)
        {
            bonus.ActivateBonusLevel.Subscribe(this, static (_, s) => s.OnBonusLevelStarted()).AddTo(milestones);
            bonus.FinishBonusLevel.Subscribe(this, static (_, s) => s.OnBonusLevelFinished()).AddTo(milestones);
        }
        // Hiding the map is filtered out, so buildings completed after the map closes are still
        // counted.
        world.MapService.IsShowMap.Where(static shown => shown).Subscribe(this, static (_, s) => s.FollowCurrentMap()).AddTo(milestones);
        world.UIMediator?.GoToMap.Subscribe(this, static (_, s) => s.Count(CustomEventMarks.BuilderClickMaxLevel, CustomEventConst.BuilderClickPlacement))
            .AddTo(milestones);
    }

    private void WatchUpgrade(MData data, ShopType upgrade, string key, string prefix, CompositeDisposable milestones)
    {
        // When the shop holds no entry for this upgrade, nothing is watched and nothing is logged.
        if (!data.ButtonBuy.Data.TryGetValue(upgrade, out var level)) return;
        // The first value is dropped because a reactive property delivers its current value on
        // subscribing, which is not a purchase.
        level.Skip(1).Subscribe(value =>
        {
            // With a mark of 3, a value of 3 is ignored, and a jump to 5 stores 5 and sends
            // "buy_upgrade_level_5" with no event for 4.
            if (value <= _marks[key]) return;
            Store(key, value);
            _analytics!.SendCompleteEventOnGameAnalytics(CustomEventConst.Name(prefix, value));
        }).AddTo(milestones);
    }

    private void OnLogCreated(int level)
    {
        var mark = _marks[CustomEventMarks.MergeTimberMaxLevel];
        if (mark >= _data!.TimberSpawnLevel.Value && mark >= level) return;
        Store(CustomEventMarks.MergeTimberMaxLevel, level);
        _analytics!.SendCompleteEventOnGameAnalytics(CustomEventConst.Name(CustomEventConst.MergePlacement, level));
    }

    private void OnLevelStart()
    {
        var level = _data!.CollectorData.Data.Value;
        // Holds back both the SDK event and the adapters' notice: with a mark of 4, starting level
        // 4 again sends neither, while level 5 sends both.
        if (level <= _marks[CustomEventMarks.UpMaxLevel]) return;
        Store(CustomEventMarks.UpMaxLevel, level);
        _analytics!.SendStartEventOnGameAnalytics(CustomEventConst.Name(CustomEventConst.ClassicLevelPlacement, level));
        _analytics.NotifyLevelStart(level, ClassicLevelData());
    }

    private void OnLevelComplete()
    {
        var level = _data!.CollectorData.Data.Value;
        _analytics!.SendCompleteEventOnGameAnalytics(CustomEventConst.Name(CustomEventConst.ClassicLevelPlacement, level));
        _analytics.NotifyLevelCompleted(level, true, ClassicLevelData());
    }

    private void OnBonusLevelStarted()
    {
        // The number is a running count of bonus starts, not a level taken from the game: a mark
        // of 2 becomes 3 and sends "bonus_level_3".
        var number = _marks[CustomEventMarks.BonusNumberMaxLevel] + 1;
        Store(CustomEventMarks.BonusNumberMaxLevel, number);
        _analytics!.SendStartEventOnGameAnalytics(CustomEventConst.Name(CustomEventConst.BonusLevelPlacement, number));
    }

    /// <summary>
    /// Reads the mark the last start left and does not change it, so start and completion carry the
    /// same number.
    /// </summary>
    private void OnBonusLevelFinished() =>
        _analytics!.SendCompleteEventOnGameAnalytics(CustomEventConst.Name(CustomEventConst.BonusLevelPlacement, _marks[CustomEventMarks.BonusNumberMaxLevel]));

    // A map that replaced the one followed (the next map after an unlock) is followed from its first showing on.
    private void FollowCurrentMap()
    {
        var map = _world!.MapService.CityMap;
        if (ReferenceEquals(map, _followedMap)) return;
        // Runs before the null check, so when the current map has gone the old one is dropped as
        // well.
        StopFollowingMap();
        if (map == null) return;
        _followedMap = map;
        _buildings = map.BuildingComplete.Subscribe(this, static (_, s) => s.Count(CustomEventMarks.BuildHouseMaxLevel, CustomEventConst.BuildHousePlacement));
    }

    private void StopFollowingMap()
    {
        _buildings?.Dispose();
        _buildings = null;
        _followedMap = null;
    }

    /// <summary>
    /// For streams that carry no number of their own: the event's number is the old mark plus one,
    /// so the first building on a fresh install sends "build_house_1".
    /// </summary>
    private void Count(string key, string prefix)
    {
        var number = _marks[key] + 1;
        Store(key, number);
        _analytics!.SendCompleteEventOnGameAnalytics(CustomEventConst.Name(prefix, number));
    }

    /// <summary>
    /// Writes both copies, so comparisons later in this run and the load at the next launch see the
    /// same value.
    /// </summary>
    private void Store(string key, int value)
    {
        _marks[key] = value;
        Preferences.SetInt(key, value);
    }

    // Each handler gives the SDK a dictionary of its own, which adapters may write into.
    private static Dictionary<string, object?> ClassicLevelData() =>
        new(StringComparer.Ordinal) { [CustomEventConst.LevelTypeParameter] = CustomEventConst.ClassicLevelParameterValue };
}
