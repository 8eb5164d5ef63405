using Engine;
using Kestrel;
using SaveKillHarness;

// Usage:
//   SaveKillHarness <data folder>                     the writer: continues the counter stored in the save and, around
//                                                     every write, prints "writing <n>" and "committed <n>"; runs until killed
//   SaveKillHarness --kill-loop <kills> [<folder>]    starts the writer and kills it <kills> times in its write window,
//                                                     checking the save and its backup after every kill
//   SaveKillHarness --game-kills <runs> <game dll> [<folder>]
//                                                     starts the real game (headless, autoplayed) <runs> times on one
//                                                     folder and kills it at a random moment of play each time, checking
//                                                     that the save reads back and "current_level" never goes back
if (args.Length is 3 or 4 && args[0] == "--game-kills" && int.TryParse(args[1], out var runs) && runs > 0)
{
    var folder = args.Length == 4 ? args[3] : Directory.CreateTempSubdirectory("tt-game-kills").FullName;
    var report = GameKillLoop.Run(Path.GetFullPath(args[2]), folder, runs, seed: Environment.TickCount);
    Console.WriteLine(report);
    return report.Failures.Count == 0 ? 0 : 1;
}
if (args.Length is 2 or 3 && args[0] == "--kill-loop" && int.TryParse(args[1], out var kills) && kills > 0)
{
    var folder = args.Length == 3 ? args[2] : Directory.CreateTempSubdirectory("tt-kill-loop").FullName;
    var report = KillLoop.Run(folder, kills, seed: Environment.TickCount);
    Console.WriteLine(report);
    return report.Failures.Count == 0 ? 0 : 1;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveKillHarness <data folder> | --kill-loop <kills> [<folder>] | --game-kills <runs> <game dll> [<folder>]");
    return 64;
}

EngineLoop.Reset(new FixedStepClock());
Application.PersistentDataPath = args[0];
StorageModule.Initialize();
var store = StorageModule.Instance!;
var counter = StorageModule.GetValue(KillLoop.CounterKey, 0);
var skins = new List<string>();
for (var i = 0; i < 24; i++)
    skins.Add("skin_" + i);

while (true)
{
    counter++;
    StorageModule.SetValue(KillLoop.CounterKey, counter);
    StorageModule.SetValue(KillLoop.LevelKey, counter);
    StorageModule.SetValue("current_skin_progress", counter % 100 / 100f);
    StorageModule.SetValue("LastSession", new SessionContainer(DateTime.UtcNow, "UTC"));
    StorageModule.SetValue("SyncHashSet", skins);
    for (var s = 0; s < 24; s++)
        StorageModule.SetValue("SkinOpen" + s, (counter + s) % 2);
    Console.Out.WriteLine("writing " + counter);
    Console.Out.Flush();
    store.Sync();
    if (StorageModule.Instance is null || !StorageModule.IsInitialized)
        return 70;
    Console.Out.WriteLine("committed " + counter);
    Console.Out.Flush();
}
