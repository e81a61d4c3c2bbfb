using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

public interface IShopSkinService
{
    /// <summary>A skin was selected in the shop.</summary>
    ReactiveCommand<(SkinType Type, SkinElementType Element)> ActivateSkin { get; }

    /// <summary>A skin was bought in the shop.</summary>
    ReactiveCommand<(SkinType Type, SkinElementType Element)> BuySkin { get; }

    /// <summary>Turns true once any bonus-level currency is held.</summary>
    ReactiveProperty<bool> IsAvailable { get; }

    ReactiveCommand ShowShopSkinScreen { get; }

    /// <summary>Executed when the shop closes.</summary>
    ReactiveCommand HideShopSkinScreen { get; }

    /// <summary>Whether some configured skin not owned yet is affordable.</summary>
    bool CheckCanBuySkin(Kelvane.Drovanel.AppManagers.MData data, Kelvane.Drovanel.AppManagers.MConfig config);
}
