namespace Kelvane.Drovanel.Utils.Const;

public static class OfflineIncomeConst
{
    /// <summary>The stored stamp the time away is measured from.</summary>
    public const string Key = "OfflineIncomeKey";

    /// <summary>The stamp's format: UTC, whole seconds, "2026-03-14 15:30:00Z".</summary>
    public const string Format = "u";

    /// <summary>What a watched video multiplies the income by.</summary>
    public const int Multiply = 3;

    /// <summary>Minutes after the grace at which the full income is reached.</summary>
    public const int MaxMinute = 840;

    /// <summary>Minutes away that earn nothing.</summary>
    public const int StartIncomeAfter = 2;

    public const string GetX1 = "Get X1";
}
