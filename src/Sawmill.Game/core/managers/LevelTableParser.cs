using System.Globalization;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Configs;

/// <summary>
/// Reads a level table: one row per line, cells split by tabs and spaces (runs count as one), the level key first,
/// then the cost (truncated to a whole number) and the multiplier, numbers in the en-US form. Every cell passes
/// through single precision, so costs above 2^24 are rounded to what a float holds.
/// </summary>
internal static class LevelTableParser
{
    private const NumberStyles CellStyle = NumberStyles.Float;
    private static readonly char[] CellSeparators = ['\t', ' '];
    private static readonly NumberFormatInfo Format = CultureInfo.GetCultureInfo("en-US").NumberFormat;

    /// <summary>
    /// Adds the rows of <paramref name="text"/> to <paramref name="table"/>. A line whose key does not parse, or
    /// repeats a key, is skipped with an error (the first row of a key stays); a bad cost or multiplier is reported
    /// and the row keeps 0 for it.
    /// </summary>
    public static void Parse(string text, Dictionary<int, GameData> table, string tableName)
    {
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            // "\r\n" ends a line as "\n" does; a lone "\r" stays inside the line.
            var line = rawLine.EndsWith('\r') ? rawLine[..^1] : rawLine;
            var cells = line.Split(CellSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length == 0) continue;
            ParseRow(cells, table, tableName, lineNumber);
        }
        CheckKeys(table, tableName);
    }

    private static void ParseRow(string[] cells, Dictionary<int, GameData> table, string tableName, int lineNumber)
    {
        if (!TryParseWhole(cells[0], out var key))
        {
            Report(tableName, lineNumber, $"the key \"{cells[0]}\" is not a number; the line is skipped");
            return;
        }
        if (table.ContainsKey(key))
        {
            Report(tableName, lineNumber, $"the key {key} appears again; the first row is kept");
            return;
        }
        var row = new GameData();
        table.Add(key, row);
        if (cells.Length > 1)
        {
            if (TryParseWhole(cells[1], out var cost)) row.Cost = cost;
            else Report(tableName, lineNumber, $"the cost \"{cells[1]}\" is not a number; it is 0");
        }
        if (cells.Length > 2)
        {
            if (TryParseFloat(cells[2], out var multiply)) row.Multiply = multiply;
            else Report(tableName, lineNumber, $"the multiplier \"{cells[2]}\" is not a number; it is 0");
        }
    }

    /// <summary>The rows must be keyed 1 to N without gaps for the lookups to mean what they say.</summary>
    private static void CheckKeys(Dictionary<int, GameData> table, string tableName)
    {
        for (var key = 1; key <= table.Count; key++)
        {
            if (table.ContainsKey(key)) continue;
            KvxLog.LogError($"[GameConfig]: table {tableName} has no row {key}; its {table.Count} rows must be keyed 1 to {table.Count}");
            return;
        }
    }

    private static bool TryParseFloat(string cell, out float value) =>
        float.TryParse(cell, CellStyle, Format, out value) && float.IsFinite(value);

    // Truncated toward zero, as a float; a value beyond the 32-bit range has no whole-number meaning here.
    private static bool TryParseWhole(string cell, out int value)
    {
        value = 0;
        if (!TryParseFloat(cell, out var number) || number >= 2147483648f || number < -2147483648f) return false;
        value = (int)number;
        return true;
    }

    private static void Report(string tableName, int lineNumber, string problem) =>
        KvxLog.LogError($"[GameConfig]: table {tableName}, line {lineNumber}: {problem}");
}
