/*
 * Checks which part of the booted game takes an Escape press: an overlay, the top dialog or
 * nothing. A test boots a host, opens the settings dialog through its real button where it needs
 * one, sends the key through the runtime's input and then reads the GUI stack or a shared list of
 * who was asked. Overlays in `M.Gui.BackKeyTakers` hear the key first, and the top dialog gets it
 * only when they all decline. The helpers read the static `M.Gui`, so the host must be booted
 * before they run.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Sawmill.Engine;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Ui;

/// <summary>Escape in the booted game, fed as the window feeds it: the key goes down for a frame, then up.</summary>
public sealed class BackKeyTests
{
    // A player past the tutorial, whose darkening layer would otherwise take the taps.
    private static StartupHost Boot() => CityHud.Boot();

    /// <summary>
    /// Goes through a real click, so the button's own wiring is tested too. The wait gives the
    /// dialog time to open, and the type assertion stops a test here if it did not, rather than at
    /// a later and less clear check.
    /// </summary>
    private static SettingsScreen OpenSettings(StartupHost host)
    {
        Click(host, M.Gui!.TryGet<TopPanel>()!.SettingsButton.Transform);
        host.StepFor(0.5f);
        return Assert.IsType<SettingsScreen>(M.Gui.TryGet<SettingsScreen>());
    }

    /// <summary>
    /// Leaves the key released, so a test can call this twice and have the second call count as a
    /// new press.
    /// </summary>
    private static void PressEscape(StartupHost host)
    {
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.Escape, false);
        host.Step();
        host.StepFor(0.5f); // the dialog's close animation
    }

    /// <summary>
    /// Lists the stack from bottom to top: a dialog added in front comes last in the string.
    /// </summary>
    private static string StackNames() => string.Join(" ", M.Gui!.Stack.Select(e => e.Controller.GetType().Name));

    [Fact]
    public void Escape_closes_the_settings_and_brings_the_settings_button_back()
    {
        using var host = Boot();
        var panel = M.Gui!.TryGet<TopPanel>()!;
        OpenSettings(host);
        // The button is inactive while the dialog is open; without this check the assertion after
        // the press could pass on a button that had never gone away.
        Assert.False(panel.SettingsButton.SceneObject.ActiveSelf);

        PressEscape(host);

        Assert.Null(M.Gui.TryGet<SettingsScreen>());
        Assert.True(panel.SettingsButton.SceneObject.ActiveSelf);
        // With no dialog left, Escape falls through the persistent screens and the game screen.
        PressEscape(host);
        Assert.Equal("GameScreen TopPanel CheatsScreen", StackNames());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_settings_close_button_closes_the_dialog()
    {
        using var host = Boot();
        var settings = OpenSettings(host);
        Click(host, settings.CloseButton.Transform);
        host.StepFor(0.5f);
        Assert.Null(M.Gui!.TryGet<SettingsScreen>());
    }

    [Fact]
    public void A_modal_dialog_keeps_the_key_and_the_dialog_under_it_stays_open()
    {
        using var host = Boot();
        OpenSettings(host);
        M.Gui!.Show<InfoPopup>(DisplayMode.DialogAddFront, p => p.IsModal = true);
        host.StepFor(0.5f);

        // The popup neither closes nor lets the key through, so both names must still end the
        // stack.
        PressEscape(host);

        Assert.EndsWith("SettingsScreen InfoPopup", StackNames());
    }

    [Fact]
    public void A_lock_of_higher_priority_holds_until_it_is_lifted_at_that_priority()
    {
        using var host = Boot();
        OpenSettings(host);
        M.Gui!.DisableBackButtonProcessing(true, priority: 5);
        M.Gui.DisableBackButtonProcessing(false, priority: 1); // too low: ignored
        PressEscape(host);
        Assert.NotNull(M.Gui.TryGet<SettingsScreen>());

        // Same priority as the lock, so this call does lift it and the next press reaches the
        // dialog.
        M.Gui.DisableBackButtonProcessing(false, priority: 5);
        PressEscape(host);
        Assert.Null(M.Gui.TryGet<SettingsScreen>());
    }

    /// <summary>
    /// A null consumer means that every overlay declines. That row and the CheatMenu row ask the
    /// same four overlays, so only the last column tells them apart: the dialog closes when nobody
    /// took the key.
    /// </summary>
    public static TheoryData<BackKeyOrder?, string, bool> Overlays => new()
    {
        // Which overlay consumes the press; who was asked, in order; whether the settings dialog closed.
        { null, "SimulatedAd WebPage ConsentForm CheatMenu", true },
        { BackKeyOrder.SimulatedAd, "SimulatedAd", false },
        { BackKeyOrder.ConsentForm, "SimulatedAd WebPage ConsentForm", false },
        { BackKeyOrder.CheatMenu, "SimulatedAd WebPage ConsentForm CheatMenu", false },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void The_overlays_hear_escape_in_their_fixed_order_before_the_top_dialog(BackKeyOrder? consumer, string asked, bool settingsClosed)
    {
        using var host = Boot();
        OpenSettings(host);
        // Shared by the four overlays, so its order is the order in which they were asked.
        var heard = new List<BackKeyOrder>();
        // Added out of order: the order is the registry's, not the order of arrival.
        var overlays = new[] { BackKeyOrder.CheatMenu, BackKeyOrder.SimulatedAd, BackKeyOrder.ConsentForm, BackKeyOrder.WebPage }
            .Select(order => new Overlay(order, order == consumer, heard)).ToList();
        foreach (var overlay in overlays) M.Gui!.BackKeyTakers.Add(overlay.Order, overlay);

        PressEscape(host);

        Assert.Equal(asked, string.Join(" ", heard));
        Assert.Equal(settingsClosed, M.Gui!.TryGet<SettingsScreen>() == null);

        // Gone overlays hear nothing more.
        foreach (var overlay in overlays) M.Gui.BackKeyTakers.Remove(overlay);
        // Drops the record of the first press. After the second one the dialog is gone in every
        // row: either the first press closed it, or this one does now that no overlay stands
        // before it.
        heard.Clear();
        PressEscape(host);
        Assert.Empty(heard);
        Assert.Null(M.Gui.TryGet<SettingsScreen>());
    }

    [Fact]
    public void Of_two_overlays_of_one_kind_the_one_added_last_hears_first()
    {
        using var host = Boot();
        var heard = new List<string>();
        var first = new Named("first", heard);
        var second = new Named("second", heard);
        M.Gui!.BackKeyTakers.Add(BackKeyOrder.WebPage, first);
        M.Gui.BackKeyTakers.Add(BackKeyOrder.WebPage, second);
        // Both decline, so one press reaches both and the list shows their order.
        PressEscape(host);
        Assert.Equal(["second", "first"], heard);
    }

    /// <summary>
    /// Records the call before answering, so an overlay that declines is still listed as asked.
    /// </summary>
    private sealed class Overlay(BackKeyOrder order, bool consumes, List<BackKeyOrder> heard) : IBackKeyTaker
    {
        public BackKeyOrder Order => order;

        public bool TakeBackKey()
        {
            heard.Add(order);
            return consumes;
        }
    }

    /// <summary>
    /// Declines the key every time, which lets the next overlay of the same kind be asked.
    /// </summary>
    private sealed class Named(string name, List<string> heard) : IBackKeyTaker
    {
        public bool TakeBackKey()
        {
            heard.Add(name);
            return false;
        }
    }
}
