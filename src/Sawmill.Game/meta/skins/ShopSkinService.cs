/*
 * Joins the skins shop's screen, HUD button and game systems through shared commands and an
 * availability flag that starts false, so they need no references to one another.
 */
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;

namespace Kelvane.Drovanel.Services;

/// <summary>The skins shop's service: what was bought or selected, its availability, and opening and closing it.</summary>
public sealed class ShopSkinService : IShopSkinService
{
    public ReactiveCommand<(SkinType Type, SkinElementType Element)> ActivateSkin { get; } = new();

    public ReactiveCommand<(SkinType Type, SkinElementType Element)> BuySkin { get; } = new();

    public ReactiveProperty<bool> IsAvailable { get; } = new(false);

    public ReactiveCommand ShowShopSkinScreen { get; } = new();

    public ReactiveCommand HideShopSkinScreen { get; } = new();

    /// <summary>
    /// Without a shop configuration the answer is false; otherwise ShopSkinRules decides from the
    /// player's data.
    /// </summary>
    public bool CheckCanBuySkin(Kelvane.Drovanel.AppManagers.MData data, Kelvane.Drovanel.AppManagers.MConfig config) =>
        config.ShopSkinConfig is { } shop && Kelvane.Drovanel.Skins.ShopSkinRules.CheckCanBuySkin(data, shop);
}
