using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>
/// The video button of a skins-shop card, as the card sees it: the card tells it which city's currency and how much
/// a watched video pays, and shows it only while the skin is not affordable. The button grants by itself.
/// </summary>
public interface IShopSkinRewardButton
{
    void SetCurrencyType(CityType type);

    void SetCountCurrency(int count);

    /// <summary>Shows or hides the button's object.</summary>
    void SetActive(bool active);
}
