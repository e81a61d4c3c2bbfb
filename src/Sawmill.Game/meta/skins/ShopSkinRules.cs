using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Skins;

/// <summary>How a row looks and what its click does, by the kind of skin and its state.</summary>
public static class ShopSkinRules
{
    /// <summary>Skins sold for bonus-level currency; the others are free, won or placeholders.</summary>
    public static bool IsSold(SkinElementType element) => element is SkinElementType.Fruit or SkinElementType.Sushi;

    /// <summary>The held amount, at most the price, a slash and the price.</summary>
    public static string PriceText(int held, int price) => $"{FormatNumbers.Trim(Math.Clamp(held, 0, Math.Max(price, 0)))}/{FormatNumbers.Trim(price)}";

    /// <summary>Whether the row's button takes clicks and whether its video button shows.</summary>
    public static (bool Interactable, bool Video) Button(SkinElementType element, SkinStateType state, bool affordable) => state switch
    {
        SkinStateType.Used => (false, false),
        SkinStateType.Buy => (true, false),
        _ when IsSold(element) => (affordable, !affordable),
        _ => (true, false),
    };

    /// <summary>
    /// Whether any configured skin not owned yet is affordable: the skins button's badge. Skins paid in
    /// <see cref="CityType.None"/> never are, since no currency is ever held for it.
    /// </summary>
    public static bool CheckCanBuySkin(MData data, ShopSkinConfig config)
    {
        foreach (var type in Enum.GetValues<SkinType>())
            foreach (var element in Enum.GetValues<SkinElementType>())
            {
                if (data.ShopSkinData.GetSkinState(type, element) != SkinStateType.NotPurchased || !config.HasElement(type, element)) continue;
                var skin = config.GetElement(type, element);
                // Only a city's currency buys; a stray stored entry of another never lights the badge.
                if (CityTypes.IsCity(skin.TypeCurrency) && data.BonusLevelData.CanBuy(skin.TypeCurrency, skin.Price)) return true;
            }
        return false;
    }

    /// <summary>
    /// What a click on a row does by its state: an owned skin is selected, a sold one bought and selected, the
    /// roulette's skin opens the roulette. The purchase happens only when the currency was spent.
    /// </summary>
    public static void Click(MData data, IShopSkinService shop, IRouletteService? roulette, SkinType type, SkinElementType element, SkinConfig config)
    {
        switch (data.ShopSkinData.GetSkinState(type, element))
        {
            case SkinStateType.Buy:
                Select(data, shop, type, element);
                break;
            case SkinStateType.NotPurchased when IsSold(element):
                if (!data.BonusLevelData.SpendCurrency(config.TypeCurrency, config.Price))
                {
                    KvxLog.LogError($"[ShopSkin]: {type} {element} costs {config.Price} {config.TypeCurrency}, which is not held; nothing bought");
                    return;
                }
                data.ShopSkinData.Buy(type, element);
                shop.BuySkin.Execute((type, element));
                Select(data, shop, type, element);
                break;
            case SkinStateType.NotPurchased when element == SkinElementType.RouletteSpecial:
                roulette?.ShowScreen.Execute(R3.Unit.Default);
                break;
        }
    }

    private static void Select(MData data, IShopSkinService shop, SkinType type, SkinElementType element)
    {
        data.ShopSkinData.Activate(type, element);
        shop.ActivateSkin.Execute((type, element));
    }
}
