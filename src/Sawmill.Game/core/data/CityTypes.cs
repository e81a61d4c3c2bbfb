namespace Kelvane.Drovanel.Utils.Enums;

/// <summary>What the game says about a <see cref="CityType"/> beyond its code name.</summary>
public static class CityTypes
{
    /// <summary>One of the eight cities; <see cref="CityType.None"/> and values outside the type are not.</summary>
    public static bool IsCity(CityType type) => type != CityType.None && Enum.IsDefined(type);
}
