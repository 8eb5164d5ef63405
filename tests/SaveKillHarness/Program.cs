using Engine;
using Kestrel;

// Usage: SaveKillHarness <data folder>
// Continues the counter stored in the save, and after every completed write prints "committed <n>".
// Runs until killed; the parent checks that the save it leaves behind is readable and not behind the last line.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveKillHarness <data folder>");
    return 64;
}

EngineLoop.Reset(new FixedStepClock());
Application.PersistentDataPath = args[0];
StorageModule.Initialize();
var store = StorageModule.Instance!;
var counter = StorageModule.GetValue(SaveWriterKeys.Counter, 0);
var skins = new List<string>();
for (var i = 0; i < 24; i++)
    skins.Add("skin_" + i);

while (true)
{
    counter++;
    StorageModule.SetValue(SaveWriterKeys.Counter, counter);
    StorageModule.SetValue("current_level", counter % 500 + 1);
    StorageModule.SetValue("current_skin_progress", counter % 100 / 100f);
    StorageModule.SetValue("LastSession", new SessionContainer(DateTime.UtcNow, "UTC"));
    StorageModule.SetValue("SyncHashSet", skins);
    for (var s = 0; s < 24; s++)
        StorageModule.SetValue("SkinOpen" + s, (counter + s) % 2);
    store.Sync();
    if (StorageModule.Instance is null || !StorageModule.IsInitialized)
        return 70;
    Console.Out.WriteLine("committed " + counter);
    Console.Out.Flush();
}

internal static class SaveWriterKeys
{
    public const string Counter = "kill_test_counter";
}
