using Kelvane.Drovanel.HUD;
using Kelvane.Drovanel.Shop;

namespace Ostrel.Core;

/// <summary>
/// The systems created at start-up, in creation (and so initialisation) order. Reflection gives no dependable
/// definition order, so the list is kept by hand: every concrete system that carries
/// <see cref="RegisterAutomaticallyAttribute"/> appears here exactly once, and a test holds the two together.
/// </summary>
public static class SystemCreationOrder
{
    public static IReadOnlyList<Type> Game { get; } =
    [
        typeof(CSUIShopAdd),
        typeof(CSUIShopBuy),
        typeof(CSUIShopIncome),
        typeof(CSUIShopMediator),
        typeof(CSUIShopMerge),
        typeof(CUIShopUpgrade),
        typeof(CSUIMoneyUpdate),
        typeof(CSUIBarUpdate),
        typeof(CSUIMoneyManagement),
        typeof(CSUIBarManagement),
        typeof(CSUIFlightMoneysAnimation),
        typeof(CSUIProgressCalculate),
    ];
}
