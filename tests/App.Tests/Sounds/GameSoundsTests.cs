/*
 * Checks the sound set in two ways: as raw samples and as clips registered with the engine. The
 * sample tests look clips up by path in one static dictionary that is filled once from
 * GameSounds.All, and judge level, length, edges and repeatability. The last two tests go through
 * Resources, which is static and outlives a test, so they clear it before registering and again in
 * a finally block. The collection keeps the class from running in parallel with other tests that
 * use the engine's static state.
 */
using App.Content.Sounds;
using Engine;
using Kestrel;

namespace App.Tests.Sounds;

[Collection(EngineWorldCollection.Name)]
public class GameSoundsTests
{
    /// <summary>
    /// Static because xUnit builds a new instance for every test case, and rendering the set each
    /// time would be slow. ToDictionary throws on a repeated path, so two entries sharing one path
    /// fail the whole class.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> _clips = GameSounds.All.ToDictionary(e => e.Path, e => e.Make());

    /// <summary>
    /// Hands out paths instead of clips, since strings let xUnit list and name each clip as a case
    /// of its own.
    /// </summary>
    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _) in GameSounds.All)
            data.Add(path);
        return data;
    }

    private static bool IsLoop(AudioClip clip) => GameSounds.Loops.Contains(clip.Name);

    /// <summary>
    /// Sums in double so that a long run of small squares keeps its precision. The samples 0.5 and
    /// -0.5 give a peak and an RMS of 0.5. An empty span gives a peak of 0 and an RMS of NaN.
    /// </summary>
    private static (float Peak, float Rms) Levels(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        double sum = 0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }
        return (peak, (float)Math.Sqrt(sum / samples.Length));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_clip_is_balanced_and_sized_for_its_use(string path)
    {
        var clip = _clips[path];
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and takes the whole path.
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], clip.Name); // found by its file name
        Assert.Equal((1, SoundSynth.SampleRate), (clip.Channels, clip.Frequency));
        var (peak, rms) = Levels(clip.Data);
        Assert.InRange(peak, 0.25f, 0.9001f); // a dB of headroom below full scale
        Assert.InRange(rms, 0.06f, 0.17f);
        if (IsLoop(clip))
            Assert.InRange(clip.Length, 1.4f, 2.5f);
        else
            Assert.InRange(clip.Length, 0.04f, 0.99f);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void No_clip_clicks_at_its_start_end_or_loop_seam(string path)
    {
        var clip = _clips[path];
        var data = clip.Data;
        if (!IsLoop(clip))
        {
            Assert.True(MathF.Abs(data[0]) < 0.01f && MathF.Abs(data[^1]) < 0.01f, "one-shots start and end at rest");
            return;
        }
        // Played around, the last sample leads into the first like any two neighbours inside the clip do.
        var steps = new float[data.Length - 1];
        for (var i = 1; i < data.Length; i++)
            steps[i - 1] = MathF.Abs(data[i] - data[i - 1]);
        Array.Sort(steps);
        // The 99.9th percentile instead of the largest step, so a few sharp jumps inside the clip
        // cannot excuse a click at the seam. Of 50000 steps it takes index 49950, leaving 49 above
        // it.
        var typical = steps[(int)(steps.Length * 0.999)];
        var seam = MathF.Abs(data[0] - data[^1]);
        Assert.True(seam <= typical, $"seam step {seam} against {typical} inside the clip");

        // And the level does not jump between the end and the start.
        var window = SoundSynth.SampleRate / 20;
        // Compares 50 ms at either end; 0.7 to 1.4 allows about 3 dB either way.
        Assert.InRange(Levels(data[..window]).Rms / Levels(data[^window..]).Rms, 0.7f, 1.4f);
    }

    [Fact]
    public void The_set_is_deterministic_and_its_variants_differ()
    {
        foreach (var (path, make) in GameSounds.All)
            Assert.True(make().Data.SequenceEqual(_clips[path].Data), path);
        var spills = GameSounds.LoseLiquidSpills.Select(n => _clips[GameSounds.PathOf(n)]).ToArray();
        var pops = GameSounds.FoamPops.Select(n => _clips[GameSounds.PathOf(n)]).ToArray();
        // The loop below starts at index 1, so a group of one would pass without comparing
        // anything.
        Assert.True(spills.Length >= 2 && pops.Length >= 2);
        foreach (var group in new[] { spills, pops })
        {
            for (var i = 1; i < group.Length; i++)
                Assert.False(group[i].Data.SequenceEqual(group[0].Data), group[i].Name);
        }
    }

    [Fact]
    public void The_registered_set_is_found_by_name_with_the_english_folder_in_use()
    {
        using var world = TempDataWorld.Start("sounds");
        var loop = world.Loop;
        var sink = world.Sink;
        try
        {
            StorageModule.Initialize();
            Resources.Clear();
            GameSounds.RegisterAll();
            AudioController.Initialize();

            var names = GameSounds.HeardIn(Kestrel.Languages.Language.English).Select(e => e.Path[(e.Path.LastIndexOf('/') + 1)..]).ToArray();
            Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
            // Asking in upper case shows that the lookup ignores case, which is why the names
            // above must differ by more than case.
            foreach (var name in names)
                Assert.NotNull(AudioControllerBase.GetSound(name.ToUpperInvariant()));
            Assert.True(LocalizationManager.Storage!.TryGetSoundLang(GameSounds.WellDone, out _));
            Assert.True(LocalizationManager.Storage.TryGetSoundNonLang(ButtonClickSound.ClickSoundName, out _));
            Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);

            var click = AudioController.PlaySound(ButtonClickSound.ClickSoundName);
            Assert.True(click.IsPlaying());
            loop.RunFrames(10);
            Assert.False(AudioControllerBase.IsSoundPlaying(ButtonClickSound.ClickSoundName));
        }
        finally
        {
            Resources.Clear();
        }
    }

    [Fact]
    public void Registering_the_set_again_keeps_the_clips_already_made()
    {
        try
        {
            Resources.Clear();
            GameSounds.RegisterAll();
            var path = GameSounds.PathOf(GameSounds.VacuumLoop);
            var made = Resources.Load<AudioClip>(path);

            // A second scene part registers the set as well; the clip made ahead is not made again.
            GameSounds.RegisterAll();

            // Two nulls would count as the same object, so the clip must be shown to exist first.
            // Same then compares references: a clip rendered again with equal samples would fail.
            Assert.NotNull(made);
            Assert.Same(made, Resources.Load<AudioClip>(path));
        }
        finally
        {
            Resources.Clear();
        }
    }
}
