using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Skins;

/// <summary>What one skin costs and in which city's bonus-level currency.</summary>
public readonly record struct SkinConfig(CityType TypeCurrency, int Price);

/// <summary>The skins on sale per object, in the author's order, with the rows' order and the tabs' colours.</summary>
public sealed class ShopSkinConfig
{
    public Color Activate { get; init; } = Color.FromHex(0xF4B400);

    public Color Deactivate { get; init; } = Color.FromHex(0x8D6E63);

    /// <summary>Currency a row's video grants.</summary>
    public int AdsCurrency { get; init; } = 50;

    public IReadOnlyList<SkinElementType> ElementsOrder { get; init; } = [];

    /// <summary>Per object, the skins on sale; the first object is the tab the shop opens on.</summary>
    public IReadOnlyList<(SkinType Type, IReadOnlyDictionary<SkinElementType, SkinConfig> Elements)> ShopSkinObjects { get; init; } = [];

    public SkinType FirstType => ShopSkinObjects.Count > 0 ? ShopSkinObjects[0].Type : default;

    public bool HasElement(SkinType skinType, SkinElementType elementType) => Elements(skinType)?.ContainsKey(elementType) == true;

    /// <summary>The skin's entry; a missing one is logged and reads as free in no currency.</summary>
    public SkinConfig GetElement(SkinType skinType, SkinElementType elementType)
    {
        if (Elements(skinType) is { } elements && elements.TryGetValue(elementType, out var config)) return config;
        KvxLog.LogError($"config {skinType}{elementType} not found");
        return default;
    }

    private IReadOnlyDictionary<SkinElementType, SkinConfig>? Elements(SkinType skinType)
    {
        foreach (var (type, elements) in ShopSkinObjects)
            if (type == skinType) return elements;
        return null;
    }
}
