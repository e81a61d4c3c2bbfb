/*
 * Shows the player's level and moves the fill of the level bar as the truck's load changes. Each
 * load value from the truck reaches OnProgress, which looks up the level and its capacity and
 * passes them to UpdateProgress for the text and the fill. The running tween is kept on the
 * component, so that a newer value or unregistration can stop it.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.HUD;

/// <summary>The level bar follows the truck's load towards the capacity of the player's level.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIProgressCalculate : OnComponentSystem<CUIProgressLevel>
{
    public const float FillDuration = 0.2f;

    private MConfig? _config;
    private MData? _data;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CUIProgressLevel progress)
    {
        if (_world == null) return;
        TruckAwait.WhenTruck(_world, progress.LifetimeDisposables, truck => truck.Progress
            .Subscribe((this, progress), static (current, s) => s.Item1.OnProgress(s.Item2, current))
            .AddTo(progress.LifetimeDisposables));
    }

    protected override void OnComponentUnregistered(CUIProgressLevel progress) => progress.Tween.Kill();

    public static void UpdateProgress(CUIProgressLevel progress, int level, int current, int max)
    {
        progress.ProgressText.Text = string.Format(UIConst.LEVEL_FORMAT, level);
        // Maps the load from 0..max to a fill of 0..1: 30 of 120 gives 0.25.
        var target = Mathematics.Remap(0f, max, 0f, 1f, current);
        // Two live tweens would both write FillAmount, so the old one is stopped first; the new
        // one carries on from the fill it reached.
        progress.Tween.Kill();
        progress.Tween = Tween.To(progress.FillImage, static i => i.FillAmount, static (i, f) => i.FillAmount = f, target, FillDuration)
            .SetEase(Ease.Linear);
    }

    private void OnProgress(CUIProgressLevel progress, int current)
    {
        if (_data == null || _config?.GameConfig is not { } tables) return;
        // Read afresh for each load value, so a new level and its capacity show with the next one.
        var level = _data.CollectorData.Data.Value;
        UpdateProgress(progress, level, current, TruckRules.Capacity(tables, level));
    }
}
