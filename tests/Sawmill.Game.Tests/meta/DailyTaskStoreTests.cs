/*
 * Checks what loading does with stored daily tasks whose key and content do not fit together. Each
 * test writes JSON under the tasks' key, starts a CoreHost on that store and spawns MData, which
 * reads it. A misfiled task costs only itself, while a key that cannot be read as a kind costs the
 * whole set; both log one error naming the key.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Core;

namespace Sawmill.Game.Tests.Meta;

public sealed class DailyTaskStoreTests
{
    /// <summary>
    /// A FillTruck task at 2 of 5. The tests change its kind by replacing the exact text
    /// "DailyTaskType":4, so that spelling has to stay.
    /// </summary>
    private const string Fill = """{"Text":"Fill up 5 carts","Reward":25,"MaxScore":5,"IsRepeat":true,"DailyTaskType":4,"Score":{"Value":2,"HasValue":true},"IsComplete":{"Value":false,"HasValue":true},"IsDone":{"Value":false,"HasValue":true}}""";

    [Theory]
    [InlineData("None", 4)]
    [InlineData("AddTimbers", 4)]
    [InlineData("FillTruck", 255)]
    public void A_stored_task_under_no_kind_or_another_kind_is_dropped_with_an_error_and_the_rest_kept(string key, int ownKind)
    {
        var prefs = new MemoryPreferenceStore();
        var stray = Fill.Replace("\"DailyTaskType\":4", $"\"DailyTaskType\":{ownKind}", StringComparison.Ordinal);
        // The good task needs a key different from the stray one, or the JSON would hold the same
        // key twice.
        var kept = key == "FillTruck" ? "EnterGame" : "FillTruck";
        // The kept task's own kind has to match its key, 14 for EnterGame, or it would be dropped
        // as well.
        var keptTask = kept == "FillTruck" ? Fill : Fill.Replace("\"DailyTaskType\":4", "\"DailyTaskType\":14", StringComparison.Ordinal);
        prefs.SetString(DailyTaskActiveData.Key, $$"""{"{{kept}}":{{keptTask}},"{{key}}":{{stray}}}""");
        using var host = new CoreHost(prefs);

        var data = CoreHost.Spawn<MData>();

        Assert.Equal([Enum.Parse<DailyTaskType>(kept)], data.DailyTaskActive.Data.Keys);
        // The kept task comes back with its stored progress, not as a new one at 0.
        Assert.Equal(2, data.DailyTaskActive.Data.Values.Single().Score.Value);
        Assert.Single(host.Errors, e => e.Contains($"\"{DailyTaskActiveData.Key}\"", StringComparison.Ordinal));
    }

    // A key that is no kind's name, such as a number past the last kind, makes the whole stored text unusable, as in
    // every stored object: today's tasks start afresh and the text stays until they are saved.
    [Fact]
    public void A_task_stored_under_a_number_makes_the_stored_tasks_unusable_text()
    {
        var prefs = new MemoryPreferenceStore();
        // The first entry is valid, so the empty result shows that it is lost together with the
        // bad one.
        var text = $$"""{"FillTruck":{{Fill}},"16":{{Fill}}}""";
        prefs.SetString(DailyTaskActiveData.Key, text);
        using var host = new CoreHost(prefs);

        var data = CoreHost.Spawn<MData>();

        Assert.Empty(data.DailyTaskActive.Data);
        Assert.Equal(text, prefs.GetString(DailyTaskActiveData.Key, ""));
        Assert.Single(host.Errors, e => e.Contains($"\"{DailyTaskActiveData.Key}\"", StringComparison.Ordinal));
    }
}
