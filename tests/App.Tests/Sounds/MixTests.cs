using App.Content.Sounds;

namespace App.Tests.Sounds;

/// <summary>The mix as played: effects near −3 dBFS, the running vacuum about 10 dB under, the music about 15 dB under.</summary>
public class MixTests
{
    private static readonly float[] _music = GameMusic.Render();

    private static float Db(float amplitude) => 20f * MathF.Log10(amplitude);

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    [Fact]
    public void Effects_peak_near_minus_3_dBFS_with_the_vacuum_10_dB_and_the_music_15_dB_under()
    {
        var clips = GameSounds.HeardIn(Kestrel.Languages.Language.English).Select(e => e.Make()).ToDictionary(c => c.Name);
        var vacuum = new[] { GameSounds.VacuumStart, GameSounds.VacuumLoop, GameSounds.VacuumEnd };
        var effects = clips.Values.Where(c => !vacuum.Contains(c.Name)).Select(c => Db(Peak(c.Data) * SoundLevels.Effect)).Order().ToArray();
        var effect = effects[effects.Length / 2];
        Assert.InRange(effect, -4f, -2f);
        // None clips on its own, and none is left far below the rest.
        Assert.All(effects, e => Assert.InRange(e, -9f, -1f));

        var loop = Db(Peak(clips[GameSounds.VacuumLoop].Data) * SoundLevels.VacuumLoop);
        Assert.InRange(effect - loop, 8f, 12f);
        var music = Db(Peak(_music) * SoundLevels.Music);
        Assert.InRange(effect - music, 13f, 17f);
    }

    [Fact]
    public void The_music_is_a_calm_loop_of_a_minute_or_more_that_repeats_without_a_seam_and_never_falls_silent()
    {
        Assert.InRange(_music.Length / (float)GameMusic.SampleRate, 60f, 90f);
        Assert.InRange(GameMusic.Bpm, 75f, 90f);
        Assert.True(GameMusic.Render().AsSpan().SequenceEqual(_music), "the same loop on every run");

        // The last sample leads into the first like neighbours inside the loop do.
        var steps = new float[_music.Length - 1];
        for (var i = 1; i < _music.Length; i++)
            steps[i - 1] = MathF.Abs(_music[i] - _music[i - 1]);
        Array.Sort(steps);
        Assert.True(MathF.Abs(_music[0] - _music[^1]) <= steps[(int)(steps.Length * 0.999)], "the seam clicks");

        // No stretch of a second is silent, and the level holds from stretch to stretch (calm: no bursts).
        var second = GameMusic.SampleRate;
        var levels = Enumerable.Range(0, _music.Length / second).Select(i => Rms(_music.AsSpan(i * second, second))).ToArray();
        var median = levels.Order().ElementAt(levels.Length / 2);
        Assert.All(levels, l => Assert.InRange(l, median * 0.35f, median * 2.5f));
        Assert.True(Rms(_music) > 0.01f, "audible under the effects");
    }
}
