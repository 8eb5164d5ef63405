/*
 * Forwards to the handler's own methods and returns the same handler, so calls chain and its
 * before-start checks still apply.
 */
using Engine;

namespace Kestrel;

/// <summary>Request settings typed by <see cref="StreamGroup"/>, and Set-named aliases.</summary>
internal static class AudioHandlerExtensions
{
    /// <summary>
    /// The cast selects the instance overload taking an int; without it the call would bind to this
    /// extension again and recurse.
    /// </summary>
    public static AudioHandler Group(this AudioHandler handler, StreamGroup group) => handler.Group((int)group);

    public static AudioHandler SetGroup(this AudioHandler handler, StreamGroup group) => handler.Group((int)group);

    /// <summary>
    /// A negative volume becomes 1, not silence.
    /// </summary>
    public static AudioHandler SetVolume(this AudioHandler handler, float volume) => handler.Volume(volume);

    public static AudioHandler SetLoop(this AudioHandler handler, bool loop) => handler.Loop(loop);

    public static AudioHandler SetPitch(this AudioHandler handler, float pitch) => handler.Pitch(pitch);

    public static AudioHandler SetIgnorePause(this AudioHandler handler, bool ignore) => handler.IgnorePause(ignore);

    /// <summary>
    /// The array is kept, not copied, so a later AddIntervals adds into the caller's own values.
    /// </summary>
    public static AudioHandler SetIntervals(this AudioHandler handler, float[]? intervals) => handler.Intervals(intervals);

    public static AudioHandler SetMixerGroup(this AudioHandler handler, AudioMixerGroup? group) => handler.MixerGroup(group);
}
