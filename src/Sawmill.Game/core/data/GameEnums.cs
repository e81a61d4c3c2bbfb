namespace Kelvane.Drovanel.Utils.Enums;

/// <summary>The theme of a city; also the currency of its bonus levels.</summary>
public enum CityType : byte
{
    Gold = 0,
    Fruit = 1,
    Sushi = 2,
    Gem = 3,
    Pencil = 4,
    Minecraft = 5,
    Marshmallow = 6,
    Candy = 7,
    None = 255,
}

public enum CityMapType : byte
{
    One = 0,
    Two = 1,
    None = 254,
}

/// <summary>The four upgrades of the shop.</summary>
public enum ShopType : byte
{
    None = 0,
    Add = 1,
    Upgrade = 2,
    Income = 3,
    Merge = 4,
}

/// <summary>The objects that can wear a skin.</summary>
public enum SkinType : byte
{
    Truck = 0,
    Table = 1,
    Environment = 2,
}

public enum SkinStateType : byte
{
    NotPurchased = 0,
    Buy = 1,
    Used = 2,
}

/// <summary>The look of a skinnable object; <see cref="None"/> is each object's own look.</summary>
public enum SkinElementType : byte
{
    None = 0,
    Fruit = 2,
    Sushi = 3,
    RouletteSpecial = 4,
    ComingSoon = 5,
}

public enum DailyTaskType : byte
{
    AddTimbers = 0,
    UpgradeSaw = 1,
    UpgradeIncome = 2,
    UpLevel = 3,
    FillTruck = 4,
    EarnMoney = 5,
    SpeedUpSaw = 6,
    OverheatSaw = 7,
    SpendMoney = 8,
    SpendBar = 9,
    PlayMinutes = 10,
    MergeTimbers = 11,
    EarnBar = 12,
    CompleteBonusLevel = 13,
    EnterGame = 14,
    SawTimbers = 15,
    None = 255,
}

public enum RouletteRewardType : byte
{
    SoftCurrency = 0,
    DoubleSoftCurrency = 1,
    TripleSoftCurrency = 2,
    SpecialSkin = 3,
    BonusLevelCurrency = 4,
    TimberLevelUp = 5,
}

/// <summary>Which ad-paid bonus was taken: doubled income, instant money, or the saw's speed boost.</summary>
public enum BonusRewardLevelType : byte
{
    First = 0,
    Second = 1,
    Third = 2,
}
