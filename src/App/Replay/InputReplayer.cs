using App.Hosting;
using Engine;
using Kestrel;

namespace App.Replay;

/// <summary>
/// Plays a recording back: each frame gets its recorded time, calendar, view size, pointer and keys, the game
/// draws the recorded seeds, scenes change and the game pauses in the frames they did; at the end the outcome (final
/// save values and analytics event names) is compared with the recorded one and every difference is reported.
/// </summary>
public sealed class InputReplayer : IRunObserver, IDisposable
{
    private readonly ReplayFile _file;
    private readonly ReplayClock _clock;
    /// <summary>
    /// Both hooks are kept as delegates so that Dispose can hand RemoveHook the same objects
    /// Started gave to AddHook.
    /// </summary>
    private readonly Action _setCalendar;
    private readonly Action _applyInput;
    private readonly List<string> _differences = new();
    private FrameCalendar _calendar = null!;
    private ISystemClock? _previousCalendar;
    private RunTrace? _trace;
    private EngineLoop? _loop;
    /// <summary>
    /// Seeds asked for so far: the index of the next recorded seed, and it goes on counting past
    /// the end of the list.
    /// </summary>
    private int _seeds;
    /// <summary>
    /// Index of the first recorded pause or resume not yet applied; it only moves forward, so none
    /// is applied twice.
    /// </summary>
    private int _pauses;

    public InputReplayer(ReplayFile file)
    {
        _file = file;
        _clock = new ReplayClock(file.Frames);
        _setCalendar = SetCalendar;
        _applyInput = ApplyInput;
    }

    public IClock Clock => _clock;

    /// <summary>Frames the recording holds: the replay runs exactly as many.</summary>
    public int FrameCount => _file.Frames.Count;

    /// <summary>What differed from the recording (empty when the replay reached the recorded outcome).</summary>
    public IReadOnlyList<string> Differences => _differences;

    /// <summary>
    /// Why <paramref name="folder"/> cannot take a replay's files, or null when it holds nothing (but perhaps the
    /// folder's lock): a replay starts from the recorded files alone and never mixes them with anyone's save.
    /// </summary>
    public static string? NotEmpty(string folder)
    {
        var other = Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).FirstOrDefault(n => n != DataFolderLock.FileName);
        return other is null ? null : $"the data folder already holds \"{other}\"; a replay starts from the recorded files in an empty folder";
    }

    /// <summary>
    /// Writes the recorded data files into <paramref name="folder"/>, which must be empty, so the replay starts from
    /// the recorded save and settings; false with the reason otherwise, leaving the folder as it was.
    /// </summary>
    public static bool TryPrepareDataFolder(ReplayFile file, string folder, out string? problem)
    {
        problem = NotEmpty(folder);
        if (problem is not null)
            return false;
        var written = new List<string>();
        foreach (var (name, bytes) in file.Header.DataFiles)
        {
            var path = Path.Combine(folder, name);
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
                written.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"\"{name}\" cannot be written: {e.Message}";
                foreach (var done in written)
                    File.Delete(done);
                return false;
            }
        }
        return true;
    }

    public void Started(EngineLoop loop)
    {
        _loop = loop;
        var header = _file.Header;
        _previousCalendar = SystemClock.Current;
        _calendar = new FrameCalendar(header.StartUtcTicks, FrameCalendar.Zone(header.TimeZone));
        SystemClock.Current = _calendar;
        SharedRandom.SeedSource = NextSeed;
        SharedRandom.ReseedFromTicks();
        SceneManager.ActivationGate = MaySwitchScene;
        _trace = new RunTrace();
        Screen.Width = header.Width;
        Screen.Height = header.Height;
        loop.AddHook(FramePhase.MainThreadQueue, _setCalendar, order: HookOrder.Calendar);
        loop.AddHook(FramePhase.PointerSources, _applyInput, order: HookOrder.ReplayInput);
    }

    public void BeforeFrame()
    {
        // The clock has not begun the coming frame yet: before the first one Frame is -1, which
        // makes next 0.
        var next = _clock.Frame + 1;
        var pauses = _file.Outcome.Pauses;
        // A pause and a resume may share one frame, so this loops: with both at BeforeFrame 5,
        // both are applied in list order when the clock stands at 4.
        while (_pauses < pauses.Count && pauses[_pauses].BeforeFrame <= next)
        {
            var pause = pauses[_pauses++];
            // The calendar moves before SetPaused, so code reacting to the pause reads the
            // recorded time; the calendar hook has not run for this frame yet.
            _calendar.UtcTicks = pause.UtcTicks;
            _loop!.SetPaused(pause.Paused);
        }
        // Past the last recorded frame there is no size to take, and the screen keeps the one it
        // has.
        if (next < _file.Frames.Count)
        {
            Screen.Width = _file.Frames[next].Width;
            Screen.Height = _file.Frames[next].Height;
        }
    }

    public void Finished()
    {
        var recorded = _file.Outcome;
        // Frame counts from 0, so the number run is one more; a replay that began no frame gives
        // -1 + 1 = 0.
        var ran = _clock.Frame + 1;
        if (ran != _file.Frames.Count)
            _differences.Add($"the replay ran {ran} frames of the recording's {_file.Frames.Count}");
        // NextSeed counts draws beyond the recorded list too, so this catches too many as well as
        // too few.
        if (_seeds != recorded.Seeds.Count)
            _differences.Add($"the game drew {_seeds} seeds, the recording {recorded.Seeds.Count}");
        var activations = _trace?.SceneActivations ?? new List<long>();
        if (!activations.SequenceEqual(recorded.SceneActivations))
            _differences.Add($"scenes changed in frames [{string.Join(", ", activations)}], recorded [{string.Join(", ", recorded.SceneActivations)}]");
        CompareEvents(_trace?.Events ?? new List<string>(), recorded.Events);
        CompareSave(RunTrace.SaveValues(), recorded.Save);
    }

    public void Dispose()
    {
        _trace?.Dispose();
        if (_loop is not null)
        {
            _loop.RemoveHook(FramePhase.MainThreadQueue, _setCalendar);
            _loop.RemoveHook(FramePhase.PointerSources, _applyInput);
        }
        if (SceneManager.ActivationGate == MaySwitchScene)
            SceneManager.ActivationGate = null;
        if (ReferenceEquals(SystemClock.Current, _calendar))
            SystemClock.Current = _previousCalendar!;
    }

    /// <summary>
    /// Before the first frame (-1) this gives frame 0, and past the end the last one. The inner Max
    /// keeps Clamp's upper bound from dropping below 0, which would throw; an empty list still
    /// cannot be indexed, so callers check the count first.
    /// </summary>
    private ReplayFrame Current => _file.Frames[Math.Clamp(_clock.Frame, 0, Math.Max(0, _file.Frames.Count - 1))];

    private void SetCalendar()
    {
        if (_file.Frames.Count > 0)
            _calendar.UtcTicks = Current.UtcTicks;
    }

    private void ApplyInput()
    {
        if (_file.Frames.Count == 0)
            return;
        var frame = Current;
        var pointer = PointerInput.Instance.Source;
        pointer.Position = frame.Pointer;
        pointer.Pressed = frame.Pressed;
        pointer.Scroll = frame.Scroll;
        KeyboardInput.Instance.Source.PressMask(frame.Keys);
    }

    /// <summary>
    /// Hands out the recorded seeds in order. Once they run out it returns 0 and still counts the
    /// draw, so the replay goes on and Finished reports the mismatch.
    /// </summary>
    private int NextSeed()
    {
        var seeds = _file.Outcome.Seeds;
        if (_seeds < seeds.Count)
            return seeds[_seeds++];
        _seeds++;
        return 0;
    }

    /// <summary>A background scene change goes ahead in the frame the recording made it, not before.</summary>
    private bool MaySwitchScene()
    {
        // The number of activations seen so far is the index of the next one. With [0, 40]
        // recorded and one done, the gate stays shut until frame 40; beyond the recorded list it
        // is open, and the extra change shows up in Finished.
        var done = _trace?.SceneActivations.Count ?? 0;
        var recorded = _file.Outcome.SceneActivations;
        return done >= recorded.Count || Time.FrameCount >= recorded[done];
    }

    private void CompareEvents(List<string> replayed, List<string> recorded)
    {
        // Finds the first event that differs. For a, b, c against a, b the common part is 2 long
        // and matches, but the counts differ, so event 3 is reported with "nothing more" on the
        // recorded side.
        var common = Math.Min(replayed.Count, recorded.Count);
        var first = 0;
        while (first < common && replayed[first] == recorded[first])
            first++;
        if (first == common && replayed.Count == recorded.Count)
            return;
        string At(List<string> list) => first < list.Count ? $"\"{list[first]}\"" : "nothing more";
        _differences.Add($"analytics events differ from event {first + 1}: the replay sent {At(replayed)}, the recording {At(recorded)} ({replayed.Count} events against {recorded.Count})");
    }

    private void CompareSave(SortedDictionary<string, string> replayed, SortedDictionary<string, string> recorded)
    {
        // The union covers keys that only one side has; those come out as null and print as
        // "missing". Values are compared as JSON text, so 1 and 1.0 count as different.
        foreach (var key in recorded.Keys.Union(replayed.Keys).Order(StringComparer.Ordinal))
        {
            recorded.TryGetValue(key, out var want);
            replayed.TryGetValue(key, out var got);
            if (want != got)
                _differences.Add($"save value \"{key}\" is {got ?? "missing"}, recorded {want ?? "missing"}");
        }
    }
}
