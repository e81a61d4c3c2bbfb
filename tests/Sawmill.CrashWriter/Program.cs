using Sawmill.CrashWriter;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;

// Saves an ever-growing preference store to args[0] until killed. Prints "ready" once the first save of
// this run is on disk, so the test's kill lands inside the save loop and not during start-up.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Sawmill.CrashWriter <prefs-file>");
    return 2;
}

var log = new Logger(new ConsoleSink());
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
