using App.Hosting;
using Engine;
using Kestrel;

namespace App.Replay;

/// <summary>
/// Records a run, whoever plays it (a person at the window or a script): before input runs each frame it notes the
/// clock, the calendar, the pointer, the keys and the view size; it notes every seed the game draws, the frames of
/// scene changes, pauses and resumes; and at the end the outcome (final save values, analytics event names). The file
/// also holds the data folder's files as they were at the start, so a replay starts from the same save and settings.
/// </summary>
internal sealed class InputRecorder : IRunObserver, IDisposable
{
    private readonly string _path;
    private readonly ReplayFile _file;
    private readonly Action _sampleCalendar;
    private readonly Action _recordFrame;
    private readonly ISystemClock _wall;
    private FrameCalendar _calendar = null!;
    private RunTrace? _trace;
    private EngineLoop? _loop;

    public InputRecorder(string path, ReplayHeader header)
    {
        _path = path;
        _file = new ReplayFile { Header = header };
        _sampleCalendar = SampleCalendar;
        _recordFrame = RecordFrame;
        // The calendar the run would have read; the recording reads it once a frame and keeps what it read.
        _wall = SystemClock.Current;
        header.GameVersion = Application.Version;
        header.TimeZone = _wall.LocalTimeZone.Id;
        header.StartUtcTicks = _wall.UtcNow.Ticks;
        header.DataFiles = ReadDataFiles(Application.PersistentDataPath);
    }

    /// <summary>Where the file went once written, or null.</summary>
    public string? WrittenPath { get; private set; }

    public void Started(EngineLoop loop)
    {
        _loop = loop;
        _calendar = new FrameCalendar(_file.Header.StartUtcTicks, _wall.LocalTimeZone);
        SystemClock.Current = _calendar;
        // Every seed the game draws is kept, so a replay draws the same; the world drew its first one on creation.
        var clockSeed = SharedRandom.SeedSource;
        SharedRandom.SeedSource = () =>
        {
            var seed = clockSeed();
            _file.Outcome.Seeds.Add(seed);
            return seed;
        };
        SharedRandom.ReseedFromTicks();
        _trace = new RunTrace();
        loop.AddHook(FramePhase.MainThreadQueue, _sampleCalendar, order: HookOrder.Calendar);
        // Before the keyboard latches its keys and the pointer turns into events; after every script wrote its input.
        loop.AddHook(FramePhase.Input, _recordFrame, order: HookOrder.RecordInput);
        loop.PauseChanging += OnPauseChanging;
    }

    public void Finished()
    {
        var outcome = _file.Outcome;
        outcome.Save = RunTrace.SaveValues();
        if (_trace is not null)
        {
            outcome.Events.AddRange(_trace.Events);
            outcome.SceneActivations.AddRange(_trace.SceneActivations);
        }
        // The target was checked before play; a folder that went away meanwhile is not made again.
        if (RecordTarget.Problem(_path, Application.PersistentDataPath) is { } problem)
        {
            Log.Error($"InputRecorder: the recording could not be written to \"{_path}\": {problem}");
            return;
        }
        try
        {
            _file.Save(_path);
            WrittenPath = _path;
            Log.Info($"InputRecorder: {_file.Frames.Count} frames, {outcome.Events.Count} analytics events and {outcome.Save.Count} save values recorded to {_path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"InputRecorder: the recording could not be written to \"{_path}\": {e.Message}");
        }
    }

    public void Dispose()
    {
        _trace?.Dispose();
        if (_loop is not null)
        {
            _loop.RemoveHook(FramePhase.MainThreadQueue, _sampleCalendar);
            _loop.RemoveHook(FramePhase.Input, _recordFrame);
            _loop.PauseChanging -= OnPauseChanging;
        }
        if (ReferenceEquals(SystemClock.Current, _calendar))
            SystemClock.Current = _wall;
    }

    private void SampleCalendar() => _calendar.UtcTicks = _wall.UtcNow.Ticks;

    private void RecordFrame()
    {
        if (_file.Frames.Count >= ReplayFile.MaxFrames)
        {
            // A longer recording could not be replayed: the run ends here, saved as any quit saves it.
            if (!Application.QuitRequested)
                Log.Warning($"InputRecorder: the recording reached its limit of {ReplayFile.MaxFrames} frames; the run ends here.");
            Application.Quit();
            return;
        }
        var pointer = PointerInput.Instance.Source;
        _file.Frames.Add(new ReplayFrame
        {
            Time = Time.RealTimeSinceStartup,
            UtcTicks = _calendar.UtcTicks,
            Pointer = pointer.Position,
            Pressed = pointer.Pressed,
            Scroll = pointer.Scroll,
            Keys = KeyboardInput.Instance.Source.PendingMask,
            Width = Screen.Width,
            Height = Screen.Height,
        });
    }

    private void OnPauseChanging(bool paused)
    {
        // Between frames: the calendar moves on to now, as the pause handlers should see the time the window went.
        _calendar.UtcTicks = _wall.UtcNow.Ticks;
        _file.Outcome.Pauses.Add(new ReplayPause(_file.Frames.Count, paused, _calendar.UtcTicks));
    }

    /// <summary>The data folder's own files (not logs, not subfolders), by name, within what a replay accepts.</summary>
    private static Dictionary<string, byte[]> ReadDataFiles(string folder)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
            return files;
        long total = 0;
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (!ReplayChecks.IsDataFileName(name))
                continue;
            if (!DataFile.TryReadAllBytes(path, out var bytes, out var problem, ReplayFile.MaxDataFileBytes) || bytes is null)
            {
                if (problem is not null)
                    Log.Warning($"InputRecorder: the data file \"{name}\" is left out of the recording: {problem}");
                continue;
            }
            if (files.Count >= ReplayFile.MaxDataFiles || total + bytes.Length > ReplayFile.MaxDataBytes)
            {
                Log.Warning($"InputRecorder: the data file \"{name}\" is left out of the recording: a recording holds at most {ReplayFile.MaxDataFiles} files and {ReplayFile.MaxDataBytes} bytes of them");
                continue;
            }
            files[name] = bytes;
            total += bytes.Length;
        }
        return files;
    }
}
