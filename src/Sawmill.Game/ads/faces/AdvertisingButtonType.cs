namespace Kelvane.Drovanel.Utils.Enums;

/// <summary>The kinds of rewarded-video button; each pop-up tells its button which one it is.</summary>
public enum AdvertisingButtonType : byte
{
    ClassicPopUp = 0,
    BonusPopUp = 1,
    OfflineIncome = 2,
    BonusX2 = 3,
    BuyButton = 4,
    GiftTimerPopUp = 5,
    Roulette = 6,
    ShopSkin = 7,
    None = 255,
}
