/*
 * Turns game events into music, sounds and vibrations. BSSoundLogic listens to the game's round
 * start and end for its whole lifetime, while the subscriptions that play sounds live in a
 * separate set, filled at each start and cleared at each end or on disabling. BSVibrationEvents
 * has no such set: its purchase subscriptions last as long as the system, in or out of a round.
 * Sounds are named through AudioType and Sounds.GetName.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Sound;
using Kelvane.Modules.Utilities.Logger;
using Kelvane.Modules.Vibration;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Meta;

public enum AudioType : byte
{
    MainTheme = 0,
    BuildButton = 1,
    BuyButton = 2,
    GetMoney = 3,
    Sawing = 4,
}

/// <summary>The sound configuration's key of each sound.</summary>
public static class Sounds
{
    /// <summary>
    /// A new AudioType needs its own arm here; without one it falls to the default instead of
    /// throwing.
    /// </summary>
    public static string GetName(AudioType type) => type switch
    {
        AudioType.MainTheme => "MainTheme",
        AudioType.BuildButton => "BuildButton",
        AudioType.BuyButton => "BuyButton",
        AudioType.GetMoney => "GetMoney",
        AudioType.Sawing => "Sawing",
        _ => string.Empty,
    };
}

/// <summary>
/// The round's music and sounds: the theme from the round start, a sound for each shop purchase, each coin
/// flight, each spend of bars and the saw biting into a log harder than it.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSSoundLogic : BaseSystem
{
    /// <summary>A cutting difference is heard only once it has held this long.</summary>
    public static readonly TimeSpan SawingSettle = TimeSpan.FromSeconds(0.1);

    /// <summary>
    /// Emptied with Clear, not Dispose, because a disposed set would dispose at once whatever the
    /// next round adds.
    /// </summary>
    private readonly CompositeDisposable _round = new();
    private MSound? _sound;
    private MWorld? _world;
    private MData? _data;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _sound = await Managers.ResolveAsync<MSound>();
        var game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        if (_sound == null || game == null || _world == null || _data == null)
        {
            KvxLog.LogError("[BSSoundLogic]: a manager is missing; the game stays silent");
            return;
        }
        // Subscribed only after the null check above, which is why the round handlers may use the
        // managers without testing them.
        game.OnRoundStarted.Subscribe(this, static (_, s) => s.OnRoundStarted()).AddTo(LifetimeDisposables);
        game.OnRoundFinished.Subscribe(this, static (_, s) => s.OnRoundFinished()).AddTo(LifetimeDisposables);
    }

    protected override void OnSystemDisable()
    {
        base.OnSystemDisable();
        _round.Clear();
    }

    private void OnRoundStarted()
    {
        var sound = _sound!;
        sound.PlayMusic(Sounds.GetName(AudioType.MainTheme));
        // A second start without an end in between replaces the round's sounds rather than doubling them.
        _round.Clear();
        // Skip(1) drops the level delivered on subscribing, so only later changes sound: a level
        // of 3 at the round start is silent, the step to 4 is heard.
        foreach (var level in _data!.ButtonBuy.Data.Values)
            level.Skip(1).Subscribe(sound, static (_, s) => s.PlaySound(Sounds.GetName(AudioType.BuyButton))).AddTo(_round);
        // Without a UIMediator the entire chain is skipped, and the round simply has no coin
        // sound.
        _world!.UIMediator?.FlightMoneys.FlightMoneyAnimation
            .Subscribe(sound, static (_, s) => s.PlaySound(Sounds.GetName(AudioType.GetMoney))).AddTo(_round);
        // Pairwise compares each amount with the one before: 10 to 7 is a spend and sounds, 7 to
        // 12 is silent. The first amount has no predecessor and emits nothing.
        _data.Bar.Pairwise()
            .Where(static bars => bars.Current < bars.Previous)
            .Subscribe(sound, static (_, s) => s.PlaySound(Sounds.GetName(AudioType.BuildButton))).AddTo(_round);
        // The filter comes after the debounce so that it judges the settled value. A difference of
        // 3 that falls to 0 within 0.1 seconds leaves only the 0, which is silent; a 3 that holds
        // is heard. A difference of exactly 1 stays silent.
        _world.Saw?.Difference
            .Debounce(SawingSettle)
            .Where(static difference => difference > 1)
            .Subscribe(sound, static (_, s) => s.PlaySound(Sounds.GetName(AudioType.Sawing))).AddTo(_round);
    }

    private void OnRoundFinished()
    {
        // The music is paused here, and the next round start calls PlayMusic again.
        _sound?.PauseMusic();
        _round.Clear();
    }
}

/// <summary>A vibration for every shop purchase.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSVibrationEvents : BaseSystem
{
    public const string Vibration = "UIButtonClick";

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        var vibrations = await Managers.ResolveAsync<MVibrations>();
        var data = await Managers.ResolveAsync<MData>();
        if (vibrations == null || data == null)
        {
            KvxLog.LogError("[BSVibrationEvents]: a manager is missing; purchases do not vibrate");
            return;
        }
        foreach (var type in new[] { ShopType.Upgrade, ShopType.Merge, ShopType.Income, ShopType.Add })
        {
            // A shop type without a level in the data is passed over, and the others still
            // vibrate.
            if (!data.ButtonBuy.Data.TryGetValue(type, out var level)) continue;
            // The first value is the level already held, not a purchase, so it is skipped.
            level.Skip(1).Subscribe(vibrations, static (_, v) => v.PlayVibration(Vibration)).AddTo(LifetimeDisposables);
        }
    }
}
