/*
 * Pairs each named log colour with the hexadecimal text that KvxLog looks up in Colors and puts
 * into the colour tag around a message.
 */
namespace Kelvane.Modules.Utilities.Logger;

public enum DebugColor : byte
{
    Black = 0,
    Gray = 1,
    Green = 2,
    Yellow = 3,
    Orange = 4,
    Blue = 5,
    Red = 6,
    Magenta = 7,
    White = 8,
}

/// <summary>The hexadecimal colour text of each <see cref="DebugColor"/>, as the rich-text tags want it.</summary>
public static class ColorDictionary
{
    /// <summary>
    /// The digits carry no leading #, because KvxLog.Colored writes it: Red ends up as #e34234 in
    /// the tag.
    /// </summary>
    public const string Black = "000000";
    public const string Gray = "adadad";
    public const string Green = "19e619";
    public const string Yellow = "f0f409";
    public const string Orange = "ff9900";
    public const string Blue = "00bfff";
    public const string Red = "e34234";
    public const string Magenta = "ce29ff";
    public const string White = "ffffff";

    /// <summary>
    /// A colour added to the enum needs an entry here too; without one KvxLog's lookup misses and
    /// the text is shown in Gray.
    /// </summary>
    public static IReadOnlyDictionary<DebugColor, string> Colors { get; } = new Dictionary<DebugColor, string>
    {
        [DebugColor.Black] = Black,
        [DebugColor.Gray] = Gray,
        [DebugColor.Green] = Green,
        [DebugColor.Yellow] = Yellow,
        [DebugColor.Orange] = Orange,
        [DebugColor.Blue] = Blue,
        [DebugColor.Red] = Red,
        [DebugColor.Magenta] = Magenta,
        [DebugColor.White] = White,
    };
}
