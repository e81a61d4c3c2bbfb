/*
 * Holds the references to the HUD widgets and owns the screen-flow commands, with no logic of its
 * own. The widget properties start out null in spite of their non-nullable types, so whoever
 * builds the screen has to fill them before other code reads them. IUIMediator exposes getters
 * only, which leaves assignment to code that holds this concrete class.
 */
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The HUD widgets of the game screen, handed to the rest of the game as its <see cref="IUIMediator"/>.</summary>
public sealed class CUIMediator : EntityComponent<CUIMediator>, IUIMediator
{
    public CUIAutoTap AutoTap { get; set; } = null!;

    public CUIBarManagement BarManagement { get; set; } = null!;

    public CUIShopMediator ShopMediator { get; set; } = null!;

    public CUIBuildButtonCity BuildButton { get; set; } = null!;

    public CUINotificationCity NotificationCity { get; set; } = null!;

    public CUIProgressLevel ProgressMain { get; set; } = null!;

    public CUIProgressBonus ProgressBonus { get; set; } = null!;

    public CUIProgressCity ProgressCity { get; set; } = null!;

    public CTutorial Tutorial { get; set; } = null!;

    public CFader Fader { get; set; } = null!;

    public CUIFlightMoneys FlightMoneys { get; set; } = null!;

    public CUIBonusAnnouncer BonusAnnouncer { get; set; } = null!;

    public CUIGiftTimer GiftTimer { get; set; } = null!;

    public CAdvertisingBonusLevelsButtonsFacade AdvertisingBonusLevelsButtonsFacade { get; set; } = null!;

    public CUIDailyTask DailyTask { get; set; } = null!;

    public CUIShopSkinNotification ShopSkinNotification { get; set; } = null!;

    /// <summary>
    /// The commands exist from construction and have no setter, so an early subscriber stays on the
    /// same instance that the navigation buttons execute.
    /// </summary>
    public ReactiveCommand GoToCity { get; } = new();

    public ReactiveCommand GoToWorld { get; } = new();

    public ReactiveCommand GoToMap { get; } = new();

    public ReactiveCommand BackToMap { get; } = new();

    public ReactiveCommand UnlockCity { get; } = new();

    public ReactiveCommand UnlockMap { get; } = new();
}
