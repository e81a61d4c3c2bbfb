namespace Kelvane.Drovanel.Utils.Enums;

/// <summary>What the game says about a <see cref="CityType"/> beyond its code name.</summary>
public static class CityTypes
{
    /// <summary>The eight cities in their code order.</summary>
    public static IReadOnlyList<CityType> All { get; } =
        [CityType.Gold, CityType.Fruit, CityType.Sushi, CityType.Gem, CityType.Pencil, CityType.Minecraft, CityType.Marshmallow, CityType.Candy];

    /// <summary>One of the eight cities; <see cref="CityType.None"/> and values outside the type are not.</summary>
    public static bool IsCity(CityType type) => type != CityType.None && Enum.IsDefined(type);

    /// <summary>The name the player reads, as the bonus announcer shows it; empty for anything but a city.</summary>
    public static string DisplayName(CityType type) => type switch
    {
        CityType.Gold => "Gold City",
        CityType.Fruit => "Fruit City",
        CityType.Sushi => "Sushi City",
        CityType.Gem => "Gem City",
        CityType.Pencil => "Pencil City",
        CityType.Minecraft => "Block City",
        CityType.Marshmallow => "Marshmallow City",
        CityType.Candy => "Candy City",
        _ => string.Empty,
    };
}
