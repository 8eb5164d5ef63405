using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>
/// The audio module's static facade: play requests by clip or name, the three sound groups, master volume, the
/// global pause, muting and stopping. Groups are built on first use and live for the run.
/// </summary>
public static class AudioControllerBase
{
    /// <summary>Pause token in name lists: "||0.5" waits half a second.</summary>
    public const string PAUSE = "||";

    private static readonly AudioGroupSettings[] _groupSettings =
    {
        new(isMusicLike: false, isSoloGroup: false, volumeMultiplier: 0.8f),
        new(isMusicLike: false, isSoloGroup: false, volumeMultiplier: 1.0f),
        new(isMusicLike: true, isSoloGroup: true, volumeMultiplier: 0.3f),
    };

    /// <summary>The three groups, indexed by <see cref="StreamGroup"/>.</summary>
    public static IReadOnlyList<AudioStreamContainer> Groups => EnsureGroups();

    // Groups belong to the engine world; a fresh world (tests) gets fresh groups on their new audio-source holders.
    private static AudioStreamContainer[] EnsureGroups() => EngineLoop.Current.GetOrCreate(static () => new WorldGroups()).All;

    /// <summary>The three groups of one engine world.</summary>
    private sealed class WorldGroups
    {
        public readonly AudioStreamContainer[] All;

        public WorldGroups()
        {
            AudioListener.Pause = false;
            All = new AudioStreamContainer[_groupSettings.Length];
            for (var i = 0; i < All.Length; i++)
                All[i] = new AudioStreamContainer(_groupSettings[i], AudioGroupSettings.GetDefaultNameGroup(i));
        }
    }

    public static AudioHandler Play(AudioClip?[]? clips)
    {
        if (clips is null || clips.Length == 0)
        {
            LogMessage("ArgumentNull - AudioClips can not be empty!", true);
            return new AudioHandler();
        }
        return new AudioHandler(clips);
    }

    /// <summary>A request over clip names; in a list, "||" followed by seconds is a pause and missing names are skipped.</summary>
    public static AudioHandler Play(string[]? sound)
    {
        if (sound is null || sound.Length == 0)
        {
            LogMessage("ArgumentNull - Audio clip names can not be empty!", true);
            return new AudioHandler();
        }
        if (sound.Length == 1)
        {
            var clip = GetSound(sound[0]);
            return clip is null ? new AudioHandler() : new AudioHandler(new AudioClip?[] { clip });
        }
        var clips = new List<AudioClip?>();
        var intervals = new List<float>();
        var pending = 0f;
        foreach (var entry in sound)
        {
            if (entry is null)
                continue;
            if (entry.StartsWith(PAUSE, StringComparison.Ordinal))
            {
                // Sound names are written once for every device: "||0.5" means half a second whatever the device's
                // decimal separator. A negative pause cannot be waited for and is ignored like one that does not parse.
                if (float.TryParse(entry.AsSpan(PAUSE.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds >= 0f)
                    pending += seconds;
                continue;
            }
            var clip = GetSound(entry);
            if (clip is null)
                continue;
            intervals.Add(pending);
            clips.Add(clip);
            pending = 0f;
        }
        if (clips.Count == 0)
        {
            LogMessage("No sound was found for a queue! Sound Names: " + string.Join(", ", sound), true);
            return new AudioHandler();
        }
        if (pending > 0)
            intervals.Add(pending);
        return new AudioHandler(clips.ToArray()).Intervals(intervals.ToArray());
    }

    public static AudioHandler PlayRandom(string[]? sound)
    {
        if (sound is null || sound.Length == 0)
            return Play(sound);
        return Play(new[] { sound[SharedRandom.Range(0, sound.Length)] });
    }

    public static AudioHandler PlayRandom(AudioClip?[]? clips)
    {
        if (clips is null || clips.Length == 0)
            return Play(clips);
        return Play(new[] { clips[SharedRandom.Range(0, clips.Length)] });
    }

    public static PlayingSound PlayMusic(string name, float volume = -1f, bool loop = true) =>
        StartMusic(Play(new[] { name }), volume, loop);

    public static PlayingSound PlayMusic(AudioClip? clip, float volume = -1f, bool loop = true) =>
        StartMusic(Play(new[] { clip }), volume, loop);

    private static PlayingSound StartMusic(AudioHandler request, float volume, bool loop) =>
        request.Group((int)StreamGroup.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop).Start();

    public static PlayingSound PlayVoice(string sndName, float volumeOverride = -1f, bool loop = false) =>
        Play(new[] { sndName }).Group((int)StreamGroup.VOICE).Volume(volumeOverride).Loop(loop).Start();

    /// <summary>The master listener volume.</summary>
    public static void SetVolume(float volume) => AudioListener.Volume = volume;

    public static void SetSoundsVolume(float volume, bool saveSettings)
    {
        foreach (var group in EnsureGroups())
        {
            if (!group.IsMusicLike())
                group.SetVolume(volume, saveSettings);
        }
    }

    public static void SetMusicVolume(float volume, bool saveSettings)
    {
        foreach (var group in EnsureGroups())
        {
            if (group.IsMusicLike())
                group.SetVolume(volume, saveSettings);
        }
    }

    public static void MuteAllStreams(bool param, bool saveSettings)
    {
        foreach (var group in EnsureGroups())
            group.Mute(param, saveSettings);
    }

    /// <summary>The sound switch: all groups muted or unmuted together.</summary>
    public static void EnableSounds(bool param, bool saveSettings) => MuteAllStreams(!param, saveSettings);

    /// <summary>The global listener pause; sounds started with IgnorePause keep playing.</summary>
    public static void Pause(bool param)
    {
        EnsureGroups();
        AudioListener.Pause = param;
    }

    public static bool IsPaused() => AudioListener.Pause;

    /// <summary>Stops the sounds of that clip name (any letter case) in every group; returns how many.</summary>
    public static int StopSound(string sndName)
    {
        var total = 0;
        foreach (var group in EnsureGroups())
            total += group.StopSound(sndName);
        return total;
    }

    public static void Release(bool leaveMusic)
    {
        if (leaveMusic)
        {
            ReleaseLeaveMusic();
            return;
        }
        foreach (var group in EnsureGroups())
            group.Release();
    }

    public static void ReleaseLeaveMusic()
    {
        foreach (var group in EnsureGroups())
        {
            if (!group.IsMusicLike())
                group.Release();
        }
    }

    /// <summary>For a scene change: effects and voices stop, music goes on.</summary>
    public static void OnSceneTransitionStart() => ReleaseLeaveMusic();

    public static AudioStreamContainer? GetGroup(int index)
    {
        try
        {
            return EnsureGroups()[index];
        }
        catch (IndexOutOfRangeException e)
        {
            AudioModuleUtils.LogException(e, "Audio Groups are not initialized!");
            return null;
        }
    }

    public static AudioClip? GetSound(string sndName) => LocalizationManager.GetSound(sndName);

    public static bool IsEnabledSounds()
    {
        foreach (var group in EnsureGroups())
        {
            if (!group.IsMuted())
                return true;
        }
        return false;
    }

    public static bool IsSoundPlaying(string sndName)
    {
        foreach (var group in EnsureGroups())
        {
            if (group.IsSoundPlaying(sndName))
                return true;
        }
        return false;
    }

    public static void LogMessage(string msg, bool error)
    {
        if (error)
            Log.Error("AudioController: " + msg);
    }
}
