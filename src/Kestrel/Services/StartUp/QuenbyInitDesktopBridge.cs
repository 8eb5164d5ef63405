/*
 * Answers the two lookups QuenbyInit makes in order: the player handle yields a DesktopActivity,
 * which the SDK handle then expects back as the argument of "initialize". Both handles share the
 * counter of the bridge that created them, raised by FindClass and lowered by Dispose, so a caller
 * must dispose each one. Unknown class, field or method names throw instead of giving null.
 */
using Engine;

namespace Kestrel;

/// <summary>
/// The platform bridge of the desktop build. There is no phone activity; the running process stands in for it,
/// and the publisher SDK's "initialize" records the initialisation in "publisher_sdk.jsonl" in the data folder.
/// </summary>
internal sealed class QuenbyInitDesktopBridge : IPlatformBridge
{
    public const string PublisherSdkClassName = "com.quenby.sdk.QuenbySDK";
    public const string LogFileName = "publisher_sdk.jsonl";

    /// <summary>
    /// Static, so bridges of different engine worlds share this log, while each counts its own
    /// handles.
    /// </summary>
    public static readonly JsonLinesLog Records = new(LogFileName);

    private int _openHandles;

    /// <summary>Handles found and not yet released (a leak shows here).</summary>
    public int OpenHandles => _openHandles;

    public IPlatformClass FindClass(string className)
    {
        IPlatformClass handle = className switch
        {
            IPlatformBridge.PlayerClassName => new PlayerClass(this),
            PublisherSdkClassName => new PublisherSdkClass(this),
            _ => throw new InvalidOperationException($"Platform class \"{className}\" does not exist on this platform."),
        };
        // Reached only after a successful lookup; an unknown name throws above and leaves the
        // count unchanged.
        _openHandles++;
        return handle;
    }

    /// <summary>The process standing in for the phone's activity.</summary>
    public sealed record DesktopActivity(int ProcessId, string ProductName);

    /// <summary>
    /// Rejects every member by default; a subclass overrides what it supports and passes the rest
    /// back here.
    /// </summary>
    private abstract class Handle : IPlatformClass
    {
        private readonly QuenbyInitDesktopBridge _owner;
        private bool _released;

        protected Handle(QuenbyInitDesktopBridge owner) => _owner = owner;

        public virtual object? GetStatic(string field) => throw new MissingFieldException(GetType().Name, field);

        public virtual void CallStatic(string method, params object?[] arguments) => throw new MissingMethodException(GetType().Name, method);

        public void Dispose()
        {
            // Keeps a second Dispose from lowering the count again: with two handles open,
            // disposing one twice leaves 1, not 0.
            if (_released)
                return;
            _released = true;
            _owner._openHandles--;
        }
    }

    private sealed class PlayerClass : Handle
    {
        public PlayerClass(QuenbyInitDesktopBridge owner)
            : base(owner)
        {
        }

        public override object? GetStatic(string field) => field == "currentActivity"
            ? new DesktopActivity(Environment.ProcessId, Application.ProductName)
            : base.GetStatic(field);
    }

    private sealed class PublisherSdkClass : Handle
    {
        public PublisherSdkClass(QuenbyInitDesktopBridge owner)
            : base(owner)
        {
        }

        public override void CallStatic(string method, params object?[] arguments)
        {
            // A null or foreign activity is refused like an unknown method, and the exception
            // keeps QuenbyInit from setting its marker.
            if (method != "initialize" || arguments.Length != 1 || arguments[0] is not DesktopActivity activity)
            {
                base.CallStatic(method, arguments);
                // The base call throws, but the compiler needs this return to treat activity as
                // assigned below.
                return;
            }
            Records.Append(w =>
            {
                w.WriteString("action", "initialize");
                w.WriteString("product", activity.ProductName);
            });
        }
    }
}
