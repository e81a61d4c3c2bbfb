/*
 * Turns each execution of one command into a rating dialog; the subscription starts during manager
 * initialization, so a command executed earlier opens nothing.
 */
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using R3;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>The rate-us manager: executing <see cref="RateUs"/> asks the player for a rating.</summary>
public sealed class MRateUs : Manager<MRateUs>
{
    public ReactiveCommand RateUs { get; } = new();

    protected override async Task ManagerInitialization()
    {
        await base.ManagerInitialization();
        RateUs.Subscribe(this, static (_, m) => m.Open()).AddTo(LifetimeDisposables);
    }

    private void Open()
    {
        // The screen manager is looked up at each request; while there is none, the request is
        // logged and dropped, not queued.
        if (M.Gui?.GuiManager.Value is { } gui) gui.Show<RateUsScreen>(DisplayMode.DialogAddFront);
        else KvxLog.LogError("[MRateUs]: no screen manager; the rating is not asked for");
    }
}
