using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Content;

/// <summary>The skins on sale: prices in the matching city's bonus-level currency (see docs/ECONOMY.md).</summary>
public static class ShopSkinContent
{
    public static ShopSkinConfig Build() => new()
    {
        AdsCurrency = 50,
        ElementsOrder = [SkinElementType.None, SkinElementType.Fruit, SkinElementType.Sushi, SkinElementType.RouletteSpecial, SkinElementType.ComingSoon],
        ShopSkinObjects =
        [
            (SkinType.Truck, Object(fruit: 100, sushi: 150, roulette: true)),
            (SkinType.Table, Object(fruit: 150, sushi: 200, roulette: false)),
            (SkinType.Environment, Object(fruit: 200, sushi: 300, roulette: false)),
        ],
    };

    // The default look, the roulette's win and the placeholder pay in CityType.None, which never holds currency.
    private static Dictionary<SkinElementType, SkinConfig> Object(int fruit, int sushi, bool roulette)
    {
        var elements = new Dictionary<SkinElementType, SkinConfig>
        {
            [SkinElementType.None] = new(CityType.None, 0),
            [SkinElementType.Fruit] = new(CityType.Fruit, fruit),
            [SkinElementType.Sushi] = new(CityType.Sushi, sushi),
        };
        if (roulette) elements[SkinElementType.RouletteSpecial] = new(CityType.None, 0);
        elements[SkinElementType.ComingSoon] = new(CityType.None, 0);
        return elements;
    }
}
