using Sawmill.CrashWriter;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;

// Writes until killed: "<prefs-file>" saves an ever-growing preference store, "record <file>" appends record
// lines. Prints "ready" once the first write of this run is done, so the test's kill lands inside the loop and not
// during start-up.
if (args is not ([_] or ["record", _]))
{
    Console.Error.WriteLine("usage: Sawmill.CrashWriter <prefs-file> | record <file>");
    return 2;
}

var log = new Logger(new ConsoleSink());
if (args.Length == 2)
{
    GrowingRecord.Run(args[1], log, () =>
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    });
    return 0;
}

var store = new FilePreferenceStore(args[0], log);
var count = GrowingState.StateOf(store, out var problem);
if (count is null && store.Keys.Count > 0)
{
    Console.Error.WriteLine($"start state is not one the writer saves: {problem}");
    return 3;
}

var n = count ?? 0;
GrowingState.Advance(store, ++n);
store.Save();
Console.Out.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    GrowingState.Advance(store, ++n);
    store.Save();
}
