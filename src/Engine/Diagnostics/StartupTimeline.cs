using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Where the start-up time goes: the wall time of named phases on the main thread, each phase counted without the
/// phases nested in it, so the parts add up to the whole. Work on other threads is not counted. Measuring stops at
/// <see cref="Close"/> (the first interactive screen); after that <see cref="Measure"/> costs a field read.
/// </summary>
public static class StartupTimeline
{
    private static readonly object _lock = new();
    private static readonly List<string> _order = new();
    private static readonly Dictionary<string, long> _ticks = new(StringComparer.Ordinal);
    private static readonly Stack<(string Name, long Since)> _open = new();
    private static readonly List<long> _frames = new();
    private static int _mainThread = -1;
    private static bool _closed;
    private static long _openedAt;
    private static long _frameStart;
    private static long _firstFrameEnd;
    private static double _runtimeStart;

    /// <summary>The longest frame that still looks smooth at 60 Hz.</summary>
    public const double SmoothFrameSeconds = 0.016;

    /// <summary>The time source, in <see cref="Stopwatch"/> ticks (tests step it by hand).</summary>
    internal static Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>True while phases are being measured.</summary>
    public static bool IsOpen => _mainThread >= 0 && !_closed;

    /// <summary>Starts measuring on the calling thread, after <paramref name="runtimeStartSeconds"/> the runtime took to reach it.</summary>
    public static void Open(double runtimeStartSeconds)
    {
        lock (_lock)
        {
            _order.Clear();
            _ticks.Clear();
            _open.Clear();
            _frames.Clear();
            _closed = false;
            _mainThread = Environment.CurrentManagedThreadId;
            _openedAt = Clock();
            _frameStart = 0;
            _runtimeStart = Math.Max(0, runtimeStartSeconds);
            if (runtimeStartSeconds > 0)
                Add("runtime start", (long)(runtimeStartSeconds * Stopwatch.Frequency));
        }
    }

    /// <summary>Stops measuring; the phases stay readable.</summary>
    public static void Close()
    {
        lock (_lock)
        {
            var now = Clock();
            while (_open.Count > 0)
            {
                var (name, since) = _open.Pop();
                Add(name, now - since);
            }
            _closed = true;
        }
    }

    /// <summary>Counts the time until the returned scope is disposed under <paramref name="name"/> (main thread only).</summary>
    public static Scope Measure(string name)
    {
        if (!IsOpen || Environment.CurrentManagedThreadId != _mainThread)
            return default;
        lock (_lock)
        {
            if (_closed)
                return default;
            var now = Clock();
            // The enclosing phase pauses while this one runs.
            if (_open.TryPop(out var outer))
            {
                Add(outer.Name, now - outer.Since);
                _open.Push((outer.Name, now));
            }
            _open.Push((name, now));
            return new Scope(_open.Count);
        }
    }

    /// <summary>Marks the start of a frame's work while measuring.</summary>
    public static void FrameStarted()
    {
        if (IsOpen && Environment.CurrentManagedThreadId == _mainThread)
            _frameStart = Clock();
    }

    /// <summary>Marks the end of a frame's work (drawn and presented, in a window; before any pacing wait).</summary>
    public static void FrameEnded()
    {
        if (!IsOpen || Environment.CurrentManagedThreadId != _mainThread || _frameStart == 0)
            return;
        lock (_lock)
        {
            var now = Clock();
            if (_frames.Count == 0)
                _firstFrameEnd = now;
            _frames.Add(now - _frameStart);
            _frameStart = 0;
        }
    }

    /// <summary>Seconds from the process start to the end of the first frame; null before it.</summary>
    public static double? FirstFrameAt
    {
        get
        {
            lock (_lock)
                return _frames.Count == 0 ? null : _runtimeStart + (_firstFrameEnd - _openedAt) / (double)Stopwatch.Frequency;
        }
    }

    /// <summary>Each frame's work in seconds, pacing waits left out.</summary>
    public static IReadOnlyList<double> FrameSeconds
    {
        get
        {
            lock (_lock)
                return _frames.Select(f => f / (double)Stopwatch.Frequency).ToArray();
        }
    }

    /// <summary>The phases measured so far, in the order they first ran.</summary>
    public static IReadOnlyList<(string Name, double Seconds)> Phases
    {
        get
        {
            lock (_lock)
                return _order.Select(n => (n, _ticks[n] / (double)Stopwatch.Frequency)).ToArray();
        }
    }

    /// <summary>"runtime start 0.08 s, window 0.31 s, ..., the rest 0.12 s" for a whole of <paramref name="totalSeconds"/>.</summary>
    public static string Describe(double totalSeconds)
    {
        var text = new StringBuilder();
        var counted = 0.0;
        foreach (var (name, seconds) in Phases)
        {
            counted += seconds;
            text.Append(CultureInfo.InvariantCulture, $"{name} {seconds:F3} s, ");
        }
        text.Append(CultureInfo.InvariantCulture, $"frames and the rest {Math.Max(0, totalSeconds - counted):F3} s");
        var frames = FrameSeconds;
        if (frames.Count > 0)
        {
            var slow = frames.Where(f => f > SmoothFrameSeconds).Select(f => (f * 1000).ToString("F0", CultureInfo.InvariantCulture)).ToArray();
            text.Append(CultureInfo.InvariantCulture, $"; first frame at {FirstFrameAt:F3} s, {frames.Count} frames, {slow.Length} over 16 ms");
            if (slow.Length > 0)
                text.Append(" (").AppendJoin(", ", slow).Append(" ms)");
        }
        return text.ToString();
    }

    private static void Add(string name, long ticks)
    {
        if (!_ticks.TryGetValue(name, out var sum))
            _order.Add(name);
        _ticks[name] = sum + ticks;
    }

    private static void End(int depth)
    {
        lock (_lock)
        {
            // A phase that outlives Close (or one left open by an exception) ends with it.
            if (_closed || _open.Count != depth)
                return;
            var now = Clock();
            var (name, since) = _open.Pop();
            Add(name, now - since);
            if (_open.TryPop(out var outer))
                _open.Push((outer.Name, now));
        }
    }

    /// <summary>A running phase; disposing it ends the phase.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly int _depth;

        internal Scope(int depth) => _depth = depth;

        public void Dispose()
        {
            if (_depth > 0)
                End(_depth);
        }
    }
}
