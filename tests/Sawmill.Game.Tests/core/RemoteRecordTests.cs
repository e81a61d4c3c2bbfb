/*
 * Follows the remote configuration records from their built-in values, through a fill by the SDK,
 * to the RemoteConfig holder and the MConfig manager that waits for it. Most SDK tests turn the
 * standard client off and bind a FakeBackend, so the test decides when a result arrives and what
 * it contains. The backend has to be bound before Quorvent.Initialize runs. Records are compared
 * field by field, and log lines show what the holder listed.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;
using Sawmill.Game.Tests.Sdk;

namespace Sawmill.Game.Tests.Core;

public sealed class RemoteRecordTests
{
    /// <summary>The SDK started with the shipped assets and a backend the test reports through.</summary>
    private static (SdkHost Host, FakeBackend Backend) StartSdk(bool isDebugBuild = true)
    {
        var host = new SdkHost(o =>
        {
            // The standard client is left out so that the FakeBackend bound below is the remote
            // configuration service in use.
            o.WithRemoteConfigClient = false;
            o.IsDebugBuild = isDebugBuild;
        });
        host.Runtime.Log.AddSink(host.Log); // the game's own lines go to the engine log
        host.LoadFirstScene();
        var backend = new FakeBackend(Quorvent.ServiceLocator, Quorvent.Logger);
        // Binding comes before Initialize, so the service is in the locator when the SDK starts
        // up.
        Quorvent.ServiceLocator.Bind<IRemoteConfigService>().FromInstance(backend);
        Quorvent.Initialize();
        host.Step();
        return (host, backend);
    }

    [Fact]
    public void The_records_hold_their_built_in_values_without_any_fill()
    {
        var values = new ValuesConfig();
        Assert.Equal((45, 4, 180, 7, 80, 3, 20, 3), (values.DelayBetweenInterstitials, values.MinLevelForShowInterstitial,
            values.BonusRewardActivate, values.MinLevelForRewardButtons, values.DelayRewardButtonsUpgrade, values.BannerStart,
            values.BonusOfferTime, values.LevelAfterWhichShowRateUS));
        var cooldown = new InterstitialCooldownConfig();
        Assert.Equal((false, 5, 5, 120, 20), (cooldown.IsSmartInterstitialsDelayEnabled, cooldown.SmartTimeDifferenceBetweenInterstitials,
            cooldown.StepLevelChangeSmartDelay, cooldown.MaxLimitCooldownSmartInterstitials, cooldown.MinLimitCooldownSmartInterstitials));
        var roulette = new RouletteFirebaseConfig();
        Assert.Equal((100, 75, 50, 50, 5, 10, 15, 17), (roulette.WeightSoftCurrency, roulette.WeightDoubleSoftCurrency,
            roulette.WeightTripleSoftCurrency, roulette.WeightBonusLevelCurrency, roulette.WeightSpecialSkin, roulette.WeightTimberLevelUp,
            roulette.NumberSpinBeforeDropSkin, roulette.ActivateLevelRoulette));
        // Reflection counts the public bool fields, so adding a switch fails this test until the
        // count, and the list of those that start off, are looked at again.
        var switches = typeof(AdvertisingConfig).GetFields().Where(f => f.FieldType == typeof(bool)).ToList();
        Assert.Equal(20, switches.Count);
        var advertising = new AdvertisingConfig();
        Assert.Equal(["IsBonusSoftReward", "IsBonusBoostReward"], switches.Where(f => !(bool)f.GetValue(advertising)!).Select(f => f.Name));
    }

    [Fact]
    public void With_no_remote_values_the_sdk_fills_every_record_with_its_built_in_values()
    {
        // The cloud stand-in with nothing to fetch: only the shipped defaults reach the records.
        using var host = new SdkHost();
        host.LoadFirstScene();
        Quorvent.Initialize();
        // Initialisation spans several frames. The pattern also treats a service that is not yet
        // resolved as not ready, so the wait does not fail on null.
        host.StepUntil(() => Quorvent.ServiceLocator.Resolve<IRemoteConfig>() is { IsFullyInitialized: true });

        AssertSameFields(new AdvertisingConfig(), Quorvent.ServiceLocator.Resolve<AdvertisingConfig>());
        AssertSameFields(new ValuesConfig(), Quorvent.ServiceLocator.Resolve<ValuesConfig>());
        AssertSameFields(new InterstitialCooldownConfig(), Quorvent.ServiceLocator.Resolve<InterstitialCooldownConfig>());
        AssertSameFields(new RouletteFirebaseConfig(), Quorvent.ServiceLocator.Resolve<RouletteFirebaseConfig>());
    }

    [Fact]
    public void The_holder_turns_loaded_at_the_first_result_with_the_records_already_filled()
    {
        var (host, backend) = StartSdk();
        // StartSdk returns the host inside a tuple, which a using declaration cannot take apart,
        // so this second variable is what disposes it at the end of the test.
        using var _ = host;
        var remote = new RemoteConfig();
        var seen = new List<(bool Loaded, int Delay)>();
        // Subscribing delivers the current state at once, hence the first entry (false, 45). The
        // delay is read inside the callback, so (true, 60) proves the record was filled before the
        // flag turned.
        remote.IsLoadConfig.Subscribe(loaded => seen.Add((loaded, remote.ValuesConfig.DelayBetweenInterstitials)));

        backend.Report(RemoteConfigStatus.Remotes, new Dictionary<string, string> { ["DelayBetweenInterstitials"] = "60" });
        // The second report adds no entry to the list, because the flag is already true, and it
        // writes no second listing.
        backend.Report(RemoteConfigStatus.Remotes, new Dictionary<string, string> { ["DelayBetweenInterstitials"] = "90" });

        Assert.Equal([(false, 45), (true, 60)], seen);
        // The holder must expose the very instance the locator holds, not a copy, or later fills
        // would not reach its readers.
        Assert.Same(Quorvent.ServiceLocator.Resolve<ValuesConfig>(), remote.ValuesConfig);
        Assert.Single(host.SdkLines("Config Fetch Status: Remotes"));
        var listing = host.SdkLines("IsEndLevelInterstitialAvailable = ").Single();
        Assert.Contains("DelayBetweenInterstitials = 60\n", listing, StringComparison.Ordinal);
        Assert.EndsWith("ActivateLevelRoulette = 0\n</color>", listing, StringComparison.Ordinal); // keys the backend lacks take the type's default
        // One line per field: 20 switches, 8 values, 5 cooldown and 8 roulette fields make 41.
        Assert.Equal(41, listing.Count(c => c == '\n'));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_holder_made_after_the_first_result_is_loaded_when_made_and_lists_only_in_debug_builds(bool isDebugBuild)
    {
        var (host, backend) = StartSdk(isDebugBuild);
        using var _ = host;
        // The result arrives before the holder exists, so the holder cannot rely on hearing the
        // event and must look at the state it finds.
        backend.Report(RemoteConfigStatus.Cached, new Dictionary<string, string>());

        var remote = new RemoteConfig();

        Assert.True(remote.IsLoadConfig.Value);
        // The build type affects only the listing; the loaded flag is true in both cases.
        Assert.Equal(isDebugBuild ? 1 : 0, host.SdkLines("Config Fetch Status: Cached").Count);
    }

    [Fact]
    public void The_configuration_manager_waits_for_the_remote_service_then_reads_the_tables()
    {
        using var host = new SdkHost(o => o.WithRemoteConfigClient = false);
        host.LoadFirstScene();
        // All the assets are supplied here, so the missing remote service is the only thing left
        // to hold the manager back.
        var config = CoreHost.Spawn<MConfig>(c =>
        {
            c.Core = new CoreConfig();
            c.Levels = new LevelsConfig { LevelData = CoreHost.Spawn<Kelvane.Drovanel.DataContainers.LevelData>() };
            c.City = new Kelvane.Drovanel.Utils.Factory.SpawnCity();
            c.GameConfig = new GameConfig();
        });
        // Three frames without the service must leave the manager waiting, with no holder made
        // yet.
        host.Step(3);
        Assert.Null(config.RemoteConfig);

        Quorvent.ServiceLocator.Bind<IRemoteConfigService>().FromInstance(new FakeBackend(Quorvent.ServiceLocator, Quorvent.Logger));
        Quorvent.Initialize();
        // The manager can be resolved only once it has registered, which makes this the sign that
        // both the remote service and the tables are ready.
        host.StepUntil(() => Managers.Resolve<MConfig>() != null, maxFrames: 20);

        Assert.NotNull(config.RemoteConfig);
        Assert.Equal(40, config.GameConfig!.Add.Count);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_configuration_manager_without_its_assets_never_registers()
    {
        using var host = new CoreHost();
        // Only Core is set, so the error has to name the other three, in this order, and the
        // manager must stay unregistered.
        CoreHost.Spawn<MConfig>(c => c.Core = new CoreConfig());
        host.Step(3);

        Assert.Null(Managers.Resolve<MConfig>());
        Assert.Contains("[MConfig]: configuration missing: Levels, City, GameConfig", host.Errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares the public fields only; properties and private state are not seen. The field's name
    /// is the failure message, so a mismatch points at the value that differs.
    /// </summary>
    private static void AssertSameFields<T>(T expected, T? actual)
    {
        Assert.NotNull(actual);
        foreach (var field in typeof(T).GetFields())
            Assert.True(Equals(field.GetValue(expected), field.GetValue(actual)), field.Name);
    }
}
