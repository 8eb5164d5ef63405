using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Names the methods the runtime compiles on one thread, with the time each compile ended, so a slow frame can be
/// matched with what it waited for. The runtime hands its events over late and on a thread of its own: read them
/// after the run.
/// </summary>
internal sealed partial class JitWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(DateTime At, string Method)> _compiled = new();
    private long _threadId = -1;

    /// <summary>Watches the calling thread from now on (Linux).</summary>
    public void WatchThisThread() => _threadId = GetThreadId();

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    public IEnumerable<string> CompiledBetween(DateTime from, DateTime to)
        => _compiled.Where(c => c.At >= from && c.At <= to).Select(c => c.Method);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // MethodLoadVerbose: one per method compiled, with its namespace and name.
        if (e.EventId != 143 || e.OSThreadId != _threadId || e.Payload is not { Count: > 7 } payload)
            return;
        _compiled.Enqueue((e.TimeStamp, $"{payload[6]}::{payload[7]} ({Tier(Convert.ToInt64(payload[5], System.Globalization.CultureInfo.InvariantCulture))})"));
    }

    // The method flags' optimization tier: "on-stack replacement" marks a loop recompiled while it runs.
    private static string Tier(long flags) => ((flags >> 7) & 7) switch
    {
        1 => "unoptimized",
        2 => "optimized",
        3 => "quick",
        4 => "tier 1",
        5 => "on-stack replacement",
        6 => "quick, instrumented",
        7 => "tier 1, instrumented",
        _ => "tier unknown",
    };
}
