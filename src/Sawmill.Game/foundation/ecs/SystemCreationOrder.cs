/*
 * Supplies the system types that SystemsContainer takes as its default creation order. InitSystems
 * walks the list, adds one component per type to the container's own object, and in the next frame
 * calls Init on the catalogued systems. Those Init tasks are not awaited one after another, so an
 * earlier place means starting earlier, not finishing earlier. A system that needs another one
 * ready has to wait for it, for example through Systems.SystemInitialization, instead of relying
 * on its place here.
 */
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Analytics;
using Kelvane.Drovanel.HUD;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Roulette;
using Kelvane.Drovanel.Shop;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.Systems;

namespace Ostrel.Core;

/// <summary>
/// The systems created at start-up, in creation (and so initialisation) order. Reflection gives no dependable
/// definition order, so the list is kept by hand: every concrete system that carries
/// <see cref="RegisterAutomaticallyAttribute"/> appears here exactly once, and a test holds the two together.
/// </summary>
public static class SystemCreationOrder
{
    /// <summary>
    /// Built once, so each reader gets the same sequence. The typeof entries turn a deleted or
    /// renamed class into a compile error, but the container's field takes this list directly,
    /// without the checks that its CreationOrder setter makes for concrete BaseSystem classes. A
    /// class already catalogued when its turn comes is logged as an error and skipped, while the
    /// rest still start. Moving an entry moves its start: CSSawInit stands before CSSawMove, so
    /// when both are catalogued in this order, Init is called on CSSawInit first.
    /// </summary>
    public static IReadOnlyList<Type> Game { get; } =
    [
        typeof(BSActivateNotifications),
        typeof(BSAdvertisingShowBanner),
        typeof(BSAdvertisingShowInterstitial),
        typeof(BSBoostFreeSpin),
        typeof(BSCityMapProvider),
        typeof(BSDateCheck),
        typeof(BSSendCustomEvents),
        typeof(BSLevelUp),
        typeof(BSRateUsLogic),
        typeof(BSRouletteLogic),
        typeof(BSShopSkinScreenLogic),
        typeof(BSSoundLogic),
        typeof(BSVibrationEvents),
        typeof(CSAdvertisingBonusLevelBase),
        typeof(CSAdvertisingBonusLevelButtonsFacade),
        typeof(CSAdvertisingBonusLevelFirst),
        typeof(CSAdvertisingBonusLevelSecond),
        typeof(CSAdvertisingBonusLevelThird),
        typeof(CSAdvertisingBuyButton),
        typeof(CSAdvertisingDailyTaskButton),
        typeof(CSAdvertisingOfflineIncomeButton),
        typeof(CSAdvertisingPopUpButton),
        typeof(CSAdvertisingRouletteButton),
        typeof(CSAdvertisingShopButton),
        typeof(CSBonusLevel),
        typeof(CSCityBuilding),
        typeof(CSCityBuildingFinished),
        typeof(CSCityBuildingsDisplayProgress),
        typeof(CSCityMap),
        typeof(CSSawChangeSpeed),
        typeof(CSSawCollision),
        typeof(CSSawEffects),
        typeof(CSSawInit),
        typeof(CSSawMove),
        typeof(CSSawOverheat),
        typeof(CSSawPushSlicedObject),
        typeof(CSSawUpgrade),
        typeof(CSSkinEnvironment),
        typeof(CSSkinTable),
        typeof(CSSkinTruck),
        typeof(CSTableAddSlicedObject),
        typeof(CSTableCreateSlicedObjectBonusLevel),
        typeof(CSTableEffect),
        typeof(CSTableInit),
        typeof(CSTableManagementSlicedObjects),
        typeof(CSTableMergeSlicedObjects),
        typeof(CSTimberBonusCut),
        typeof(CSTimberCut),
        typeof(CSTimberRespawn),
        typeof(CSTruckInit),
        typeof(CSTruckMoney),
        typeof(CSTruckMove),
        typeof(CSTruckMoveBonusLevel),
        typeof(CSTruckProgress),
        typeof(CSTutorial),
        typeof(CSTutorialMeta),
        typeof(CSUIAutoClick),
        typeof(CSUIBarManagement),
        typeof(CSUIBarUpdate),
        typeof(CSUIBuildButtonCitySetInteractable),
        typeof(CSUICityEffect),
        typeof(CSUIDailyTask),
        typeof(CSUIDailyTaskElement),
        typeof(CSUIDailyTaskUpdate),
        typeof(CSUIFlightMoneysAnimation),
        typeof(CSUIGiftTimer),
        typeof(CSUIMediator),
        typeof(CSUIMoneyManagement),
        typeof(CSUIMoneyUpdate),
        typeof(CSUINotificationCity),
        typeof(CSUINotificationCityBounceWorldButton),
        typeof(CSUINotificationCityCheckCanBuild),
        typeof(CSUIProgressCalculate),
        typeof(CSUIProgressCityCalculate),
        typeof(CSUIRewardMultiplier),
        typeof(CSUIRouletteGetReward),
        typeof(CSUIRouletteSpin),
        typeof(CSUIShopAdd),
        typeof(CSUIShopBuy),
        typeof(CSUIShopIncome),
        typeof(CSUIShopMediator),
        typeof(CSUIShopMerge),
        typeof(CSUIShopSkinNotification),
        typeof(CUIShopUpgrade),
    ];
}
