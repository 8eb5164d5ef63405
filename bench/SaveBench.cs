/*
 * Run either acts as the writer child or measures writes and then kills. Both paths prepare the
 * static storage module through OpenStore, which must come before any GetValue, SetValue or Sync.
 * The kill test keeps one folder for all its rounds: each child reads the counter its predecessor
 * left, raises it, syncs and reports it on standard output. The parent compares that report with
 * what it reads from the save file itself, so a counter that only grows is what links the two
 * processes.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Kestrel;

namespace Bench;

/// <summary>
/// The save file: size of a full game image, time to serialise it and to write it to disk atomically (Sync), and
/// a kill test that starts writer processes and kills them at random moments, then checks that the save left
/// behind is readable and not behind the last write the writer reported as complete.
/// Arguments: [writes=200] [kills=100]. The bench re-runs itself with "--writer &lt;folder&gt;" as the child.
/// </summary>
public static class SaveBench
{
    private const string CounterKey = "kill_test_counter";

    public static void Run(string[] args)
    {
        // Checked before the numbers are parsed, since int.Parse would throw on "--writer".
        // StartSelf passes exactly these two arguments after the bench name.
        if (args.Length == 2 && args[0] == "--writer")
        {
            RunWriter(args[1]);
            return;
        }
        var writes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var kills = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        MeasureWrites(writes);
        MeasureKills(kills);
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidytufts-savebench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Points the storage module at the given folder. Earlier singleton instances are forgotten and
    /// the path is set before Initialize, so the module starts afresh on this folder's save.
    /// </summary>
    private static void OpenStore(string folder)
    {
        EngineLoop.Reset(new FixedStepClock());
        MonoSingleton<StorageModule>.ForgetAllInstances();
        Application.PersistentDataPath = folder;
        StorageModule.Initialize();
    }

    /// <summary>Every key the game stores, at plausible late-game values.</summary>
    private static void FillGameImage(int counter)
    {
        StorageModule.SetValue(CounterKey, counter);
        StorageModule.SetValue("current_level", 120 + counter % 7);
        // The remainder keeps these values within 0 to 12 while they still change from one counter
        // to the next: counter 14 stores 1.
        foreach (var key in new[] { "vacuum_cleaner_progress", "carpet_pattern_index", "bottle_pattern_index", "CountClickButtonRvSkins", "opened_skins_num", "current_skin_index", "skin_fill_index", "was_rated", "CurrentLanguage", "ConscutiveDays" })
            StorageModule.SetValue(key, counter % 13);
        StorageModule.SetValue("previous_loose_object", -1);
        StorageModule.SetValue("next_skin_index", 9);
        StorageModule.SetValue("current_skin_progress", 0.37f);
        for (var s = 0; s < 24; s++)
            StorageModule.SetValue("SkinOpen" + s, s < 8 ? 1 : 0);
        foreach (var group in new[] { "FX", "VOICE", "MUSIC" })
        {
            StorageModule.SetValue("volume" + group, 0.8f);
            StorageModule.SetValue("muted" + group, 0);
        }
        foreach (var key in new[] { "sound_enabled", "vibration_enabled", "gdpr_consent_was_shown", "gdpr_can_send_analytics", "gdpr_can_atribute_ads", "gdpr_can_send_attribution", "first_open_for_ab" })
            StorageModule.SetValue(key, true);
        StorageModule.SetValue("custom_first_open_time", 1_700_000_000L);
        StorageModule.SetValue("LastSession", new SessionContainer(DateTime.UtcNow, "Europe/Berlin"));
        StorageModule.SetValue("LastConsecutiveDay", DateTime.UtcNow.Date);
    }

    private static void MeasureWrites(int writes)
    {
        var folder = NewFolder();
        try
        {
            OpenStore(folder);
            var store = StorageModule.Instance!;
            FillGameImage(0);
            store.Sync();
            var bytes = StorageModule.ReadSaveAsBytes()!;

            var export = Stopwatch.StartNew();
            for (var i = 0; i < writes; i++)
                StorageModule.ReadSaveAsBytes();
            export.Stop();

            const int reads = 1_000_000;
            // One read ahead of the counters keeps the costs of a first call out of the figures.
            StorageModule.GetValue("current_level", 1);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var read = Stopwatch.StartNew();
            var sum = 0;
            for (var i = 0; i < reads; i++)
                sum += StorageModule.GetValue("current_level", 1);
            read.Stop();
            var readAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            var times = new double[writes];
            for (var i = 0; i < writes; i++)
            {
                // The counter starts at 0 from FillGameImage and gets a new value each time, so
                // the image differs before every Sync. Setting it stays outside the timed part.
                StorageModule.SetValue(CounterKey, i + 1);
                var watch = Stopwatch.StartNew();
                store.Sync();
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            Console.WriteLine($"save write: image of {bytes.Length} bytes, {writes} writes ({folder})");
            // Milliseconds times 1e6 gives nanoseconds, so 12 ms over the million reads prints as
            // 12 ns. Printing a digit of the sum keeps the results of the reads in use.
            Console.WriteLine($"  read GetValue<int>: {read.Elapsed.TotalMilliseconds * 1e6 / reads:F0} ns, {(double)readAllocated / reads:F1} bytes allocated per read (checksum {sum % 10})");
            Console.WriteLine($"  serialise image: {export.Elapsed.TotalMilliseconds / writes * 1000:F0} us");
            // The percentiles index the sorted times: with 200 writes p50 is index 100 and p99 is
            // index 198. At least one write is needed, as an empty array has no average or last
            // element.
            Console.WriteLine($"  atomic write (temp + fsync + backup copy + rename + folder fsync): mean {times.Average():F2} ms, p50 {times[writes / 2]:F2} ms, p99 {times[Math.Min(writes - 1, writes * 99 / 100)]:F2} ms, max {times[^1]:F2} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void MeasureKills(int kills)
    {
        var folder = NewFolder();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        var failures = 0;
        var lastCommitted = 0;
        var watch = Stopwatch.StartNew();
        // The fixed seed makes every run draw the same series of delays, though where a kill lands
        // still depends on timing.
        var random = new Random(4242);
        try
        {
            for (var i = 0; i < kills; i++)
            {
                var committed = 0;
                // Declared before the process, so it is disposed after it; the output handler sets
                // this event from another thread.
                using var started = new ManualResetEventSlim();
                using var writer = StartSelf(folder);
                writer.OutputDataReceived += (_, line) =>
                {
                    if (line.Data is { } text && text.StartsWith("committed ", StringComparison.Ordinal))
                    {
                        Volatile.Write(ref committed, int.Parse(text["committed ".Length..], CultureInfo.InvariantCulture));
                        started.Set();
                    }
                };
                writer.BeginOutputReadLine();
                // No handler is attached to the error stream; reading it keeps the child from
                // blocking on a full pipe.
                writer.BeginErrorReadLine();
                // Waiting for the first report puts the kill among the writes instead of in the
                // child's start-up. The delay after it is 0 to 39 ms.
                var ok = started.Wait(TimeSpan.FromSeconds(10));
                Thread.Sleep(random.Next(0, 40));
                writer.Kill(entireProcessTree: true);
                // Without a timeout this also waits for the redirected output to be read to its
                // end, so committed holds the last reported number from here on.
                writer.WaitForExit();
                if (!ok)
                {
                    Console.WriteLine($"  kill {i}: the writer never committed");
                    failures++;
                    continue;
                }
                sink.Clear();
                var file = SaveFile.Open(Path.Combine(folder, GlobalConstants.LocalSaveFilePath));
                var readable = !sink.Contains(LogLevel.Error, "SaveFile:") && Directory.GetFiles(folder, "*.corrupt-*").Length == 0;
                var hasCounter = file.TryLoad<int>(CounterKey, out var stored);
                // The stored counter may be ahead of the report, since a kill can fall between
                // Sync and the printed line. With 41 reported, a stored 41 or 42 passes and 40
                // fails.
                if (!readable || !hasCounter || stored < committed || stored < lastCommitted)
                {
                    failures++;
                    Console.WriteLine($"  kill {i}: readable={readable}, stored={stored}, committed={committed}");
                }
                lastCommitted = committed;
            }
            Console.WriteLine($"kill test: {kills} kills at random moments, {failures} failures, {lastCommitted} completed writes in total, {watch.Elapsed.TotalSeconds:F1} s");
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts this bench again as a writer child (same host, same bench name).</summary>
    private static Process StartSelf(string folder)
    {
        var commandLine = Environment.GetCommandLineArgs();
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the bench assembly is the first argument; an app host runs it by itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            info.ArgumentList.Add(commandLine[0]);
        // Element 0 is the program and element 1 the bench name; the parent's own counts are not
        // handed on.
        info.ArgumentList.Add(commandLine[1]);
        info.ArgumentList.Add("--writer");
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }

    private static void RunWriter(string folder)
    {
        OpenStore(folder);
        var store = StorageModule.Instance!;
        // Carries on from the saved counter, or from 0 in a new folder, so the numbers keep rising
        // across children.
        var counter = StorageModule.GetValue(CounterKey, 0);
        while (true)
        {
            counter++;
            FillGameImage(counter);
            store.Sync();
            // Printed only once Sync has returned, so a reported number stands for a finished
            // write. The loop has no exit; the parent's kill ends it.
            Console.Out.WriteLine("committed " + counter);
            Console.Out.Flush();
        }
    }
}
