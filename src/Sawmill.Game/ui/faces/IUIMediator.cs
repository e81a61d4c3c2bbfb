using Kelvane.Drovanel.Components.UI;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>
/// The single access point to the HUD: its widgets and the screen-flow commands between the production view, the
/// city and the map. The game screen publishes it in the world manager when it initialises. Each widget is the same
/// component for the whole run.
/// </summary>
public interface IUIMediator
{
    /// <summary>The saw's tap gauge.</summary>
    CUIAutoTap AutoTap { get; }

    /// <summary>Bar icons jumping to a building.</summary>
    CUIBarManagement BarManagement { get; }

    /// <summary>The upgrade shop panel.</summary>
    CUIShopMediator ShopMediator { get; }

    /// <summary>The build button of a city.</summary>
    CUIBuildButtonCity BuildButton { get; }

    /// <summary>The map, world, go-to-city and back-to-map buttons.</summary>
    CUINotificationCity NotificationCity { get; }

    /// <summary>The level bar.</summary>
    CUIProgressLevel ProgressMain { get; }

    /// <summary>The bonus-level bar.</summary>
    CUIProgressBonus ProgressBonus { get; }

    /// <summary>The city progress strip.</summary>
    CUIProgressCity ProgressCity { get; }

    /// <summary>The tutorial layer.</summary>
    CTutorial Tutorial { get; }

    /// <summary>The tutorial fader and the iris transition.</summary>
    CFader Fader { get; }

    /// <summary>The coin flight.</summary>
    CUIFlightMoneys FlightMoneys { get; }

    /// <summary>The bonus-level announcer.</summary>
    CUIBonusAnnouncer BonusAnnouncer { get; }

    /// <summary>The gift timer button.</summary>
    CUIGiftTimer GiftTimer { get; }

    /// <summary>The ad-paid bonus buttons.</summary>
    CAdvertisingBonusLevelsButtonsFacade AdvertisingBonusLevelsButtonsFacade { get; }

    /// <summary>The daily-task button.</summary>
    CUIDailyTask DailyTask { get; }

    /// <summary>The skins-shop button.</summary>
    CUIShopSkinNotification ShopSkinNotification { get; }

    /// <summary>From the map into the current city.</summary>
    ReactiveCommand GoToCity { get; }

    /// <summary>From the map or a city back to the production view.</summary>
    ReactiveCommand GoToWorld { get; }

    /// <summary>From the production view to the map.</summary>
    ReactiveCommand GoToMap { get; }

    /// <summary>From a city back to the map overview.</summary>
    ReactiveCommand BackToMap { get; }

    /// <summary>The current city is complete and the next one is unlocked.</summary>
    ReactiveCommand UnlockCity { get; }

    /// <summary>The last city of the map is complete and the next map is opened.</summary>
    ReactiveCommand UnlockMap { get; }
}
