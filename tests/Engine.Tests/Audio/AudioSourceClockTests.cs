/*
 * Checks how the playback position of an AudioSource follows the engine clock, using silent clips
 * because just their length matters here. Setup starts a fresh engine world whose clock advances
 * 0.1 s a frame, so at pitch 1 the expected position is simply the number of frames run times 0.1.
 * The tests then drive the source, run a counted number of frames and read Time and IsPlaying. The
 * world is global, so the loop has to be reset before a GameObject is created.
 */
namespace Engine.Tests.Audio;

public class AudioSourceClockTests
{
    /// <summary>
    /// The sample count is seconds times rate, so 0.25 s at the default rate gives 250 mono
    /// samples, left at zero.
    /// </summary>
    private static AudioClip Tone(float seconds, int rate = 1000) => AudioClip.Create("tone", new float[(int)(seconds * rate)], 1, rate);

    private static (EngineLoop Loop, AudioSource Source) Setup(float seconds)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(0.1));
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Tone(seconds);
        loop.RunFrame(); // the first frame has no delta
        return (loop, source);
    }

    /// <summary>
    /// The frame count is seconds / |pitch| / 0.1: 1 s at pitch -2 lasts 0.5 s, hence 5 frames, and
    /// 0.5 s at pitch 0.5 lasts 1 s, hence 10. Checking one frame before the end as well pins the
    /// stop to that exact frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]
    [InlineData(1f, 2f, 5)]
    [InlineData(1f, -2f, 5)]
    [InlineData(0.5f, 0.5f, 10)]
    public void A_playing_source_ends_after_its_length_divided_by_pitch(float seconds, float pitch, int frames)
    {
        var (loop, source) = Setup(seconds);
        source.Pitch = pitch;
        source.Play();
        loop.RunFrames(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.05f, seconds);
        loop.RunFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time); // a natural end rewinds, like a stop
        Assert.Equal(0, EngineLoop.Current.GetSystem<AudioSystem>().ActiveCount);
    }

    [Fact]
    public void Game_time_scale_does_not_slow_sound_but_pauses_hold_it()
    {
        var (loop, source) = Setup(1f);
        Time.TimeScale = 0;
        source.Play();
        loop.RunFrames(3);
        // Three frames of 0.1 s count in full although the time scale is zero.
        Assert.Equal(0.3f, source.Time, 3);

        source.Pause();
        loop.RunFrames(20);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        source.UnPause();

        AudioListener.Pause = true;
        loop.RunFrames(20);
        Assert.True(source.IsPlaying); // held by the listener, still playing
        Assert.Equal(0.3f, source.Time, 3);
        source.IgnoreListenerPause = true;
        loop.RunFrames(2);
        Assert.Equal(0.5f, source.Time, 3);
        AudioListener.Pause = false;
        // Five more frames take the position from 0.5 s to the end of the 1 s clip.
        loop.RunFrames(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_wraps_forever_until_switched_off()
    {
        var (loop, source) = Setup(0.25f);
        source.Loop = true;
        source.Play();
        loop.RunFrames(13); // 1.3 s = five wraps and 0.05 s
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 3);
        source.Loop = false;
        // From 0.05 s, two frames reach 0.25 s, the end of the clip, which now stops the source.
        loop.RunFrames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_starts_at_a_set_position_and_stop_rewinds()
    {
        var (loop, source) = Setup(1f);
        source.Time = 0.6f;
        source.Play();
        loop.RunFrames(3);
        Assert.Equal(0.9f, source.Time, 3);
        source.Stop();
        Assert.Equal(0f, source.Time);
        Assert.False(source.IsPlaying);
        source.Play(); // from the start again
        // Nine frames from zero reach 0.9 s of 1 s; a source that resumed at 0.9 s would have
        // ended within the first two.
        loop.RunFrames(9);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_created_with_a_clip_and_destroy_silences_it()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(0.1));
        var clip = Tone(1f);
        // The object starts inactive so that the clip is in place before activation wakes the
        // source; on an active object, AddComponent would wake it with no clip.
        var go = new GameObject("auto", active: false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        EngineObject.Destroy(go);
        loop.RunFrames(2);
        Assert.Equal(0, loop.GetSystem<AudioSystem>().ActiveCount);
    }
}
