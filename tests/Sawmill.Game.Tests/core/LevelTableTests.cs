/*
 * Checks the level tables from raw text to the prices and multipliers read out of them. Literal
 * texts go through LevelTableParser into a dictionary keyed by row number, and small tables built
 * in memory go through the ReadGameDataConfig getters, which either extend past the last row or
 * stop at it. The shipped files are then held to the rules the getters rely on, and GameConfig is
 * loaded frame by frame. Wherever errors matter, a CoreHost is created first, since its Errors
 * list is what the assertions read.
 */
using System.Globalization;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Helpers;
using Sawmill.Engine.Assets;
using Sawmill.Game.Tests.Foundation;

namespace Sawmill.Game.Tests.Core;

public sealed class LevelTableTests
{
    /// <summary>
    /// These are the file names under the config folder without ".txt". The rules for single tables
    /// further down compare against the same strings, so a renamed table must be changed in both
    /// places or its special checks are silently skipped.
    /// </summary>
    private static readonly string[] ShippedTables = ["Add", "Upgrade", "Income", "Merge", "Collector"];

    // text → the rows as "key:cost:multiplier" in key order, and how many errors the parse reports.
    public static TheoryData<string, string, int> Tables => new()
    {
        { "3\t150 1.25", "3:150:1.25", 1 },                           // tab and space mixed; rows 1 and 2 are missing
        { "1  \t 10\t\t1.5\n\n2 20 2", "1:10:1.5 2:20:2", 0 },       // runs of separators, an empty line
        { "1 10 1\r\n2 20 2\n3 30 3\r\n", "1:10:1 2:20:2 3:30:3", 0 }, // Windows and Unix line ends mixed
        { "1 1e3 2.5e-1", "1:1000:0.25", 0 },
        { "1 -7.9 -0.5", "1:-7:-0.5", 0 },                            // a cost is truncated toward zero
        { "1 4 1\n2.9 5 1", "1:4:1 2:5:1", 0 },                        // so is a key
        { "1 150,5 1.5", "1:0:1.5", 1 },                              // a decimal comma is not a number
        { "1 10 1\nx 99 9\n2 20 2", "1:10:1 2:20:2", 1 },             // a bad key skips its line, the row before stays
        { "oops 5 5\n1 10 1", "1:10:1", 1 },                          // cells before any key row go nowhere
        { "1 10 1\n1 99 9\n2 20 2", "1:10:1 2:20:2", 1 },             // a repeated key keeps the first row
        { "1 10 1 extra cells", "1:10:1", 0 },
        { "1", "1:0:0", 0 },
        { "1 123456789 1", "1:123456792:1", 0 },                      // single precision, as the tables are read
        { "1 3e9 1", "1:0:1", 1 },                                    // beyond the 32-bit range
        { "1 5 NaN", "1:5:0", 1 },
        { "1 10 1\r2 20 2", "1:10:0", 1 },                            // a lone \r ends no line: "1\r2" is one bad cell
        { "1 10 1\n3 30 3", "1:10:1 3:30:3", 1 },                     // a gap is reported
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_table_parses_as_its_rows(string text, string expected, int errors)
    {
        using var host = new CoreHost();
        var table = new Dictionary<int, GameData>();

        LevelTableParser.Parse(text, table, "test");

        // Sorting by key makes the result independent of dictionary order, and the invariant
        // culture writes a decimal point on any machine, as the expected strings do.
        var rows = table.OrderBy(p => p.Key)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}:{p.Value.Cost}:{p.Value.Multiply}"));
        Assert.Equal(expected, string.Join(" ", rows));
        Assert.Equal(errors, host.Errors.Count);
    }

    // Costs 10, 20, 35 in rows 1 to 3.
    [Theory]
    [InlineData(1, 10, 10)]
    [InlineData(2, 20, 20)]
    [InlineData(3, 35, 35)]
    [InlineData(4, 50, 35)]
    [InlineData(5, 65, 35)]
    [InlineData(0, 10, 10)]    // below the first row: row 1, reported
    [InlineData(-4, 10, 10)]
    public void Costs_extend_along_the_last_step_or_stop_at_the_last_row(int key, long formula, int clamped)
    {
        using var host = new CoreHost();
        var table = Table((10, 1f), (20, 1.5f), (35, 2f));
        // The formula adds the last step once for each row past the end: the step is 35 - 20 = 15,
        // so key 5 gives 35 + 2 * 15 = 65. GetCost stays at 35 for the same key.
        Assert.Equal(formula, ReadGameDataConfig.GetCostFormula(table, key));
        Assert.Equal(clamped, ReadGameDataConfig.GetCost(table, key));
    }

    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1.5f, 1.5f)]
    [InlineData(4, 2.5f, 1.5f)]
    [InlineData(12, 6.5f, 1.5f)]
    public void Multipliers_extend_along_the_last_step_or_stop_at_the_last_row(int key, float formula, float clamped)
    {
        // The step is 0.5, so key 12, ten rows past the end, gives 1.5 + 10 * 0.5 = 6.5, while the
        // clamped getter stays at 1.5.
        var table = Table((0, 1f), (0, 1.5f));
        Assert.Equal(formula, ReadGameDataConfig.GetMultiplyFormula(table, key));
        Assert.Equal(clamped, ReadGameDataConfig.GetMultiply(table, key));
    }

    [Theory]
    [InlineData(1, 7, 2.5f)]
    [InlineData(2, 7, 2.5f)]
    [InlineData(1000, 7, 2.5f)]
    public void A_one_row_table_extends_with_a_step_of_zero(int key, long cost, float multiply)
    {
        // A single row has no row before it to take a step from, so the formulas must repeat that
        // row however far the key goes.
        var table = Table((7, 2.5f));
        Assert.Equal(cost, ReadGameDataConfig.GetCostFormula(table, key));
        Assert.Equal(multiply, ReadGameDataConfig.GetMultiplyFormula(table, key));
        Assert.Equal((int)cost, ReadGameDataConfig.GetCost(table, key));
    }

    [Fact]
    public void The_extended_cost_does_not_wrap_beyond_32_bits()
    {
        const int step = 1 << 30;
        var table = Table((1, 0f), (1 + step, 0f));
        // Key 7 is five rows past row 2, so the result is 1 + 6 * 2^30 = 6442450945, which needs a
        // long. The 5L makes the expected side compute in 64 bits as well.
        Assert.Equal(5L * step + 1 + step, ReadGameDataConfig.GetCostFormula(table, 2 + 5));
        // Key 2 is the last row itself, so nothing is added and the largest int comes back as it
        // is.
        Assert.Equal(int.MaxValue, ReadGameDataConfig.GetCostFormula(Table((0, 0f), (int.MaxValue, 0f)), 2));
        // This is the furthest key with the largest step: int.MaxValue - 2 steps on top of the
        // last row. The cast comes before the multiplication, so the product is not computed in 32
        // bits.
        Assert.Equal((long)int.MaxValue * (int.MaxValue - 2) + int.MaxValue,
            ReadGameDataConfig.GetCostFormula(Table((0, 0f), (int.MaxValue, 0f)), int.MaxValue));
    }

    [Fact]
    public void An_empty_table_reads_as_zero()
    {
        var table = new Dictionary<int, GameData>();
        Assert.Equal(0, ReadGameDataConfig.GetCost(table, 3));
        Assert.Equal(0L, ReadGameDataConfig.GetCostFormula(table, 3));
        Assert.Equal(0f, ReadGameDataConfig.GetMultiplyFormula(table, 3));
    }

    [Theory]
    [MemberData(nameof(ShippedTableNames))]
    public void Each_shipped_table_keeps_the_rules_of_the_tables(string name)
    {
        using var host = new CoreHost();
        var text = File.ReadAllText(Path.Combine(AssetStore.DefaultRoot, "config", name + ".txt"));
        var table = new Dictionary<int, GameData>();

        LevelTableParser.Parse(text, table, name);

        Assert.Empty(host.Errors);
        // Two rows are the least that give a last step to extend by, and the rows[^2] check below
        // needs them too.
        Assert.True(table.Count >= 2);
        // Keys must run from 1 without a gap, so that position i in the sorted list is row i + 1.
        Assert.Equal(Enumerable.Range(1, table.Count), table.Keys.Order());
        // Every written cost survives its trip through single precision unchanged.
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var cells = line.Split(['\t', ' '], StringSplitOptions.RemoveEmptyEntries);
            // Costs are read as floats, which hold whole numbers exactly only up to 2^24 =
            // 16777216; beyond that some change, as 123456789 becomes 123456792. Comparing with
            // the written digits catches a cost that would shift.
            Assert.Equal(long.Parse(cells[1], CultureInfo.InvariantCulture), table[int.Parse(cells[0], CultureInfo.InvariantCulture)].Cost);
        }
        var rows = table.OrderBy(p => p.Key).Select(p => p.Value).ToList();
        Assert.All(rows, row => Assert.True(row.Cost > 0));
        if (name == "Add")
        {
            // The multiplier is read by log level, up to the highest merge level, and must keep paying more.
            Assert.True(rows.Count >= 30);
            Assert.True(rows[0].Multiply >= 1f);
            Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.Second.Multiply > pair.First.Multiply));
        }
        if (name == "Collector")
        {
            // Unlike the other checked multipliers, these may repeat from row to row, but they
            // must not fall and must be whole numbers.
            Assert.True(rows[0].Multiply >= 1f);
            Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.Second.Multiply >= pair.First.Multiply));
            Assert.All(rows, row => Assert.Equal(MathF.Truncate(row.Multiply), row.Multiply));
        }
        if (name is "Upgrade" or "Income")
        {
            // Pairing the list with itself shifted by one compares neighbouring rows; here both
            // multiplier and cost must rise strictly.
            Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.Second.Multiply > pair.First.Multiply));
            Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.Second.Cost > pair.First.Cost));
        }
        // Only the last two rows are compared, because their difference is the step the cost
        // formula repeats.
        if (name is "Add" or "Merge" or "Collector")
        {
            // The extended prices must keep growing past the end of the table.
            Assert.True(rows[^1].Cost > rows[^2].Cost);
        }
    }

    public static TheoryData<string> ShippedTableNames => new(ShippedTables);

    [Fact]
    public void GameConfig_reads_the_five_shipped_tables_one_frame_each()
    {
        using var host = new CoreHost();
        var config = new GameConfig();

        var init = config.Init();
        var frames = 0;
        // The cap of ten frames turns a load that never completes into a failed test instead of an
        // endless loop.
        while (!init.IsCompleted && frames < 10)
        {
            host.Step();
            frames++;
        }

        Assert.True(FrameworkHost.ResultOf(init));
        Assert.Equal(5, frames);
        Assert.Equal(10, ReadGameDataConfig.GetCost(config.Add, 1));
        Assert.All(new[] { config.Add, config.Upgrade, config.Income, config.Merge, config.Collector }, t => Assert.NotEmpty(t));
        config.Clear();
        Assert.Empty(config.Collector);
    }

    [Fact]
    public void A_missing_table_asset_fails_the_configuration_with_an_error()
    {
        using var host = new CoreHost();
        var config = new GameConfig();
        // Only the second path does not exist, so the failure has to come from that one table
        // while the others can load.
        config.SetTextAssets("config/Add.txt", "config/none.txt", "config/Income.txt", "config/Merge.txt", "config/Collector.txt");

        var init = config.Init();
        // Six frames are one more than a full load of five tables takes, so the task has had time
        // to finish.
        host.Step(6);

        Assert.False(FrameworkHost.ResultOf(init));
        Assert.Contains(host.Errors, e => e.Contains("config/none.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a table whose keys start at 1, in the order of the arguments, as the shipped tables
    /// are numbered.
    /// </summary>
    private static Dictionary<int, GameData> Table(params (int Cost, float Multiply)[] rows)
    {
        var table = new Dictionary<int, GameData>();
        for (var i = 0; i < rows.Length; i++) table[i + 1] = new GameData { Cost = rows[i].Cost, Multiply = rows[i].Multiply };
        return table;
    }
}
