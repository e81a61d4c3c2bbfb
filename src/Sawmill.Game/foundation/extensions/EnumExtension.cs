namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>
/// Steps through the values of an enumeration with wrap-around and picks random ones. The entries are the defined
/// values in ascending numeric order, one per declared name (two names of one value make two entries).
/// </summary>
public static class EnumExtension
{
    public static int EntriesCount<T>() where T : struct, Enum => Entries<T>.Values.Length;

    /// <summary>The entry after the first one equal to <paramref name="src"/>; the last wraps to the first, an undefined value gives the first.</summary>
    public static T Next<T>(this T src) where T : struct, Enum
    {
        var values = Entries<T>.Values;
        var next = Array.IndexOf(values, src) + 1;
        return next == values.Length ? values[0] : values[next];
    }

    /// <summary>The entry before the first one equal to <paramref name="src"/>; the first wraps to the last, an undefined value gives the last.</summary>
    public static T Prev<T>(this T src) where T : struct, Enum
    {
        var values = Entries<T>.Values;
        var previous = Array.IndexOf(values, src) - 1;
        return previous < 0 ? values[^1] : values[previous];
    }

    public static T RandomFrom<T>() where T : struct, Enum => Entries<T>.Values.GetRandomElement();

    /// <summary>A random entry other than <paramref name="excludeValue"/>; none left is the empty-sequence error.</summary>
    public static T RandomFromWithExclude<T>(T excludeValue) where T : struct, Enum
    {
        var comparer = EqualityComparer<T>.Default;
        return Entries<T>.Values.Where(value => !comparer.Equals(value, excludeValue)).ToList().GetRandomElement();
    }

    private static class Entries<T> where T : struct, Enum
    {
        // The platform lists values by their unsigned bits, which puts negative values last; order them by number.
        public static readonly T[] Values = Enum.GetValues<T>().OrderBy(value => Convert.ToDecimal(value)).ToArray();
    }
}
