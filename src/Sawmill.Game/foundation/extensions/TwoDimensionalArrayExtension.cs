using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>Rectangular arrays addressed by <see cref="Int2"/>: x is the row (first dimension), y the column.</summary>
public static class TwoDimensionalArrayExtension
{
    public const string EmptyArrayError = "Couldn't get random element. Source array is empty.";

    public static T Get<T>(this T[,] source, Int2 coords) => source[coords.x, coords.y];

    public static Int2 GetSize<T>(this T[,] source) => new(source.GetLength(0), source.GetLength(1));

    /// <summary>Draws the row, then the column. An array with an empty dimension is logged and raises.</summary>
    public static T GetRandomElement<T>(this T[,] source)
    {
        var rows = source.GetLength(0);
        var columns = source.GetLength(1);
        if (rows == 0 || columns == 0)
        {
            EngineLog.Error(EmptyArrayError);
            throw new IndexOutOfRangeException(EmptyArrayError);
        }
        var row = Rng.Range(0, rows);
        var column = Rng.Range(0, columns);
        return source[row, column];
    }
}
