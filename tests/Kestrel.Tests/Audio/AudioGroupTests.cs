/*
 * Checks how audio groups shape the sounds inside them: volume products, mute, solo music, stream
 * pooling, stopping by name, fades and saved settings. A test opens an AudioTestWorld with short
 * named clips, in most cases calls AudioController.Initialize, starts sounds, and reads the result
 * back from the handle, the group or the engine source. The controller is reached through static
 * members, so the world must exist before the first audio call. Clips play on only while the world
 * runs frames, so tests that wait for an end run slightly past the clip's length.
 */
using Engine;

namespace Kestrel.Tests.Audio;

public class AudioGroupTests
{
    [Fact]
    public void A_stream_volume_is_group_volume_times_multiplier_times_its_own()
    {
        using var world = new AudioTestWorld(("ding", 1f));
        AudioController.Initialize();
        var handle = AudioController.PlaySound("ding", StreamGroup.FX, 0.7f);
        var source = handle.Stream!.GetSource()!;
        Assert.Equal(0.56f, source.Volume, 4); // 1 × 0.8 × 0.7

        AudioController.SetStreamsVolume(StreamGroup.FX, 0.5f);
        Assert.Equal(0.28f, source.Volume, 4); // 0.5 × 0.8 × 0.7
        handle.Volume(-3f); // a negative volume means 1
        // The group volume set above still counts: 0.5 × 0.8 × 1.
        Assert.Equal(0.4f, source.Volume, 4);
        Assert.Equal(0.5f, AudioController.GetGroupVolume(StreamGroup.FX));
        // The two-argument SetStreamsVolume changes the running group only; a value reaches the
        // store when the save flag is passed, as with SetSoundsVolume below.
        Assert.False(StorageModule.HasKey("volumeFX"));

        var music = AudioControllerBase.PlayMusic(AudioTestWorld.Clip("theme", 5f), 1f);
        Assert.Equal(0.3f, music.Stream!.GetSource()!.Volume, 4);
        // Sets the sound groups together; the stored VOICE value shows that the change is not
        // limited to FX.
        AudioControllerBase.SetSoundsVolume(0.25f, true);
        Assert.Equal(0.25f, StorageModule.GetValue("volumeVOICE", 0f));
        Assert.Equal(0.3f, music.Stream!.GetSource()!.Volume, 4); // music follows the music volume only
    }

    [Fact]
    public void The_sound_switch_mutes_every_group_without_storing_and_unmuting_makes_sounds_audible()
    {
        using var world = new AudioTestWorld(("ding", 2f));
        AudioController.Initialize();
        // The second argument is the save flag. With false the mute lives only in the groups,
        // which is why no muted key may appear in the store.
        AudioControllerBase.EnableSounds(false, false);
        Assert.All(AudioControllerBase.Groups, g => Assert.True(g.IsMuted()));
        Assert.False(AudioControllerBase.IsEnabledSounds());
        Assert.DoesNotContain(new[] { "mutedFX", "mutedVOICE", "mutedMUSIC" }, StorageModule.HasKey);

        // A sound started in a muted group still plays and only reports itself as muted, so it
        // becomes audible partway through once the group is unmuted.
        var handle = AudioController.PlaySound("ding");
        var selfMuted = AudioController.PlaySound("ding").Mute(true);
        Assert.True(handle.IsPlaying());
        Assert.True(handle.Mute());
        // Clears the mute that came from the groups. A mute set on one handle is held separately,
        // so the two handles now differ.
        AudioControllerBase.EnableSounds(true, false);
        Assert.False(handle.Mute());
        Assert.True(selfMuted.Mute()); // its own mute stays
        Assert.True(AudioControllerBase.IsEnabledSounds());
    }

    [Fact]
    public void Saved_volume_and_mute_come_back_in_the_next_run()
    {
        using var world = new AudioTestWorld();
        AudioController.SetStreamsVolume(StreamGroup.VOICE, 0.9f); // not saved
        AudioControllerBase.SetMusicVolume(0.4f, true);
        AudioController.MuteStreams(StreamGroup.FX, true, true);
        Assert.Equal(1, StorageModule.GetValue("mutedFX", 0));
        // Waits for pending writes, quits and starts a new run on the same data folder, so
        // whatever the checks below find has come from the store. VOICE returns to 1 because its
        // 0.9 was never saved.
        world.Restart();
        Assert.True(AudioController.GetGroup(StreamGroup.FX)!.IsMuted());
        Assert.Equal(0.4f, AudioController.GetGroupVolume(StreamGroup.MUSIC));
        Assert.Equal(1f, AudioController.GetGroupVolume(StreamGroup.VOICE));
    }

    [Fact]
    public void The_same_effect_twice_plays_two_copies_on_two_pooled_streams()
    {
        using var world = new AudioTestWorld(("ding", 1f));
        AudioController.Initialize();
        var a = AudioController.PlaySound("ding");
        var b = AudioController.PlaySound("ding");
        Assert.NotSame(a.Stream, b.Stream);
        Assert.NotSame(a.Stream!.GetSource(), b.Stream!.GetSource());
        Assert.Equal(2, AudioController.GetGroup(StreamGroup.FX)!.Elements.Count);
        // Both one-second clips have ended after 1.2 seconds. Their streams stay in Elements while
        // idle, so the next play takes one of them and the count remains 2.
        world.RunSeconds(1.2);
        AudioController.PlaySound("ding");
        Assert.Equal(2, AudioController.GetGroup(StreamGroup.FX)!.Elements.Count); // reused, not grown
    }

    [Fact]
    public void Music_is_solo_and_replaying_the_current_track_keeps_it()
    {
        using var world = new AudioTestWorld(("theme", 10f), ("other", 10f));
        AudioController.Initialize();
        var stops = new List<string>();
        var theme = AudioControllerBase.Play(new[] { "theme" }).Group(StreamGroup.MUSIC).AllowDuplicate(false).Loop(true)
            .OnStop(() => stops.Add("theme stopped")).Start();
        world.RunSeconds(1);

        // The name differs from the running clip only in letter case. It must still count as the
        // same track, so the call returns the existing stream, about one second in.
        var again = AudioControllerBase.PlayMusic("THEME");
        Assert.Same(theme.Stream, again.Stream);
        Assert.InRange(again.Time(), 0.95f, 1.05f); // not restarted

        // Starting another track in the solo group stops the first inside this call: the stop
        // action has already run at the next line, with no frame in between.
        var other = AudioControllerBase.Play(new[] { "other" }).Group(StreamGroup.MUSIC).OnStop(() => stops.Add("other stopped")).Start();
        Assert.Equal(new[] { "theme stopped" }, stops);
        Assert.False(theme.IsLive);
        Assert.True(other.IsPlaying());
        Assert.True(AudioController.GetGroupSoloMode(StreamGroup.MUSIC));
        Assert.True(AudioController.IsSoundPlaying("Other", StreamGroup.MUSIC));
        Assert.False(AudioControllerBase.IsSoundPlaying("theme"));
    }

    [Fact]
    public void Stopping_by_name_ignores_letter_case_and_listeners_can_adjust_the_count()
    {
        using var world = new AudioTestWorld(("Vacuum Loop", 5f), ("ding", 5f));
        AudioController.Initialize();
        AudioController.PlaySound("vacuum loop", StreamGroup.FX, 1f, true);
        AudioController.PlaySound("Vacuum Loop", StreamGroup.VOICE);
        var ding = AudioController.PlaySound("ding");
        // One copy plays in FX and one in VOICE. Without a group argument the stop covers both and
        // returns how many it stopped.
        Assert.Equal(2, AudioControllerBase.StopSound("VACUUM LOOP"));
        Assert.False(AudioControllerBase.IsSoundPlaying("vacuum loop"));
        Assert.True(ding.IsPlaying());
        // An empty name matches nothing, so ding is still there for the next part.
        Assert.Equal(0, AudioControllerBase.StopSound(""));

        var fx = AudioController.GetGroup(StreamGroup.FX)!;
        string? heard = null;
        fx.OnStopSound += (string name, ref int counter) =>
        {
            heard = name;
            counter += 10;
        };
        // One sound is stopped and the listener adds 10 through the ref parameter, which makes 11.
        // The listener hears the name as the caller spelled it, not the clip's own spelling.
        Assert.Equal(11, AudioController.StopSound("DING", StreamGroup.FX));
        Assert.Equal("DING", heard);
        Assert.False(fx.IsSoundPlayingAny());
    }

    [Fact]
    public void Start_only_settings_warn_after_the_start_and_keep_their_value()
    {
        using var world = new AudioTestWorld(("ding", 1f));
        AudioController.Initialize();
        var request = AudioControllerBase.Play(new[] { "ding" });
        var handle = request.Start();
        request.Group(1).AllowDuplicate(false).IgnorePause(true).StartTime(0.5f).Intervals(new[] { 1f });
        // Each late setter must log its own warning exactly once. The search is case-sensitive and
        // literal, so the space in "Ignore Pause" matters.
        foreach (var name in new[] { "Group", "AllowDuplicate", "Ignore Pause", "StartTime", "Intervals" })
            Assert.Equal(1, world.Warnings("AudioController: Can't be changed " + name + " after start"));
        Assert.Contains(handle.Stream!, AudioController.GetGroup(StreamGroup.FX)!.Elements);
        Assert.False(handle.IgnoreListenerPause());

        request.Volume(0.5f).Loop(true); // these go to the playing sound
        Assert.Equal(0.5f, handle.Volume());
        Assert.True(handle.Loop());
    }

    [Fact]
    public void A_request_in_a_group_that_does_not_exist_starts_nothing_and_logs()
    {
        using var world = new AudioTestWorld(("ding", 1f));
        AudioController.Initialize();
        var stopped = false;
        // A failed start returns a handle that is not live instead of throwing. The stop action
        // stays silent because no sound ever began.
        var handle = AudioControllerBase.Play(new[] { "ding" }).Group(7).OnStop(() => stopped = true).Start();
        Assert.False(handle.IsLive);
        Assert.False(stopped);
        Assert.Equal(1, world.Errors("Audio Groups are not initialized!"));
    }

    [Fact]
    public void A_group_fade_moves_five_steps_a_second_in_real_time()
    {
        using var world = new AudioTestWorld(("ding", 5f));
        AudioController.Initialize();
        var source = AudioController.PlaySound("ding", StreamGroup.FX, 1f).Stream!.GetSource()!;
        Time.TimeScale = 0; // the fade keeps going while the game is frozen
        // Fades from 1 to 0 over one second in steps of 0.2. The first comes at once (0.8), two
        // more have passed by 0.5 seconds (0.4), and the fifth reaches 0 before the last check at
        // 1.1 seconds.
        AudioController.GetGroup(StreamGroup.FX)!.SetVolume(0f, 1f, false);
        Assert.Equal(0.8f, AudioController.GetGroupVolume(StreamGroup.FX), 3); // first step at once
        world.RunSeconds(0.5);
        Assert.InRange(AudioController.GetGroupVolume(StreamGroup.FX), 0.35f, 0.45f);
        world.RunSeconds(0.6);
        Assert.Equal(0f, AudioController.GetGroupVolume(StreamGroup.FX));
        // The source was playing throughout, so this shows that the fade reaches running sounds
        // and not just the group's own number.
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void A_voice_phrase_drives_its_animation_and_is_skipped_when_voices_are_muted()
    {
        using var world = new AudioTestWorld(("hello", 0.5f));
        AudioController.Initialize();
        var talking = new List<bool>();
        // StartPhrase picks the VOICE group without being told. It calls the action with true at
        // the start and with false once the half-second clip is over.
        var phrase = AudioControllerBase.Play(new[] { "hello" }).StartPhrase(talking.Add);
        Assert.NotNull(phrase);
        Assert.Contains(phrase!.Value.Stream!, AudioController.GetGroup(StreamGroup.VOICE)!.Elements);
        world.RunSeconds(0.6);
        Assert.Equal(new[] { true, false }, talking);

        AudioController.MuteStreams(StreamGroup.VOICE, true, false);
        // With VOICE muted the result is null rather than a dead handle, and the action is not
        // called, so the list keeps its two entries.
        Assert.Null(AudioControllerBase.Play(new[] { "hello" }).StartPhrase(talking.Add));
        Assert.Equal(2, talking.Count);
    }

    [Fact]
    public void The_click_component_plays_the_click_sound_through_the_pause()
    {
        using var world = new AudioTestWorld(("Button - Click", 0.2f));
        AudioController.Initialize();
        var button = new GameObject("button").AddComponent<ButtonClickSound>();
        AudioControllerBase.Pause(true);
        button.OnPointerClick(new PointerEventData());
        var click = AudioController.GetGroup(StreamGroup.FX)!.GetPlaying("button - click");
        Assert.NotNull(click);
        Assert.True(click!.Value.IgnoreListenerPause());
        // The global pause is still on here, so the 0.2 second click can only end if it really
        // ignores that pause.
        world.RunSeconds(0.3);
        Assert.False(AudioControllerBase.IsSoundPlaying("Button - Click"));
    }
}
