using Engine;

namespace Kestrel;

/// <summary>The audio facade's operations typed by <see cref="StreamGroup"/>; the game plays every sound through here.</summary>
public static class AudioController
{
    /// <summary>Prepares the sound lookup by name; called once when the main scene starts.</summary>
    public static void Initialize() => LocalizationManager.StaticAwake();

    public static AudioStreamContainer? GetGroup(StreamGroup group) => AudioControllerBase.GetGroup((int)group);

    public static void SetStreamsVolume(StreamGroup group, float volume) => GetGroup(group)?.SetVolume(volume, false);

    public static void MuteStreams(StreamGroup group, bool param, bool saveSettings) => GetGroup(group)?.Mute(param, saveSettings);

    public static int StopSound(string sndName, StreamGroup group) => GetGroup(group)?.StopSound(sndName) ?? 0;

    public static void Release(StreamGroup group) => GetGroup(group)?.Release();

    public static float GetGroupVolume(StreamGroup group) => GetGroup(group)?.Volume ?? 0f;

    public static bool GetGroupSoloMode(StreamGroup group) => GetGroup(group)?.Solo ?? false;

    public static bool IsSoundPlaying(string sndName, StreamGroup group) => GetGroup(group)?.IsSoundPlaying(sndName) ?? false;

    /// <summary>Plays one clip; a negative volume means full volume.</summary>
    public static PlayingSound PlaySound(AudioClip? clip, StreamGroup group = StreamGroup.FX, float volumeOverride = -1f, bool loop = false) =>
        PlayOne(clip, found: true, group, volumeOverride, loop);

    /// <summary>Plays the clip of a name; a name without a sound plays nothing.</summary>
    public static PlayingSound PlaySound(string sndName, StreamGroup group = StreamGroup.FX, float volumeOverride = -1f, bool loop = false)
    {
        var clip = AudioControllerBase.GetSound(sndName);
        return PlayOne(clip, clip is not null, group, volumeOverride, loop);
    }

    // One clip started at once through a pooled request, as the game plays most sounds: nothing is made per sound.
    private static PlayingSound PlayOne(AudioClip? clip, bool found, StreamGroup group, float volumeOverride, bool loop)
    {
        var request = AudioHandler.RentOneClip(clip, found);
        try
        {
            return request.Group((int)group).Volume(volumeOverride).Loop(loop).Start();
        }
        finally
        {
            AudioHandler.Return(request);
        }
    }

    public static PlayingSound PlaySound(AudioClip?[] clips, StreamGroup group, float[]? intervals, float volumeOverride = -1f, bool loop = false) =>
        AudioControllerBase.Play(clips).Group(group).Intervals(intervals).Volume(volumeOverride).Loop(loop).Start();

    /// <summary>Plays a name list; a positive interval adds that pause before every name.</summary>
    public static PlayingSound PlaySound(string[] sndName, StreamGroup group, float interval, float volumeOverride = -1f, bool loop = false)
    {
        var request = AudioControllerBase.Play(sndName).Group(group);
        if (interval > 0 && sndName is { Length: > 0 })
        {
            var pauses = new float[sndName.Length];
            Array.Fill(pauses, interval);
            request.AddIntervals(pauses);
        }
        return request.Volume(volumeOverride).Loop(loop).Start();
    }
}
