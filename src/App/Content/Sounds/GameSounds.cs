using Engine;
using static App.Content.Sounds.SoundSynth;

namespace App.Content.Sounds;

/// <summary>
/// The game's sound set, synthesized at start and registered as resources: neutral sounds under "Sounds/" and the
/// sounds of each language under "Sounds/MultiLanguage/" and the language's name. Clips are made on first load. Levels are set by peak
/// (effects near full scale, the vacuum under them) with an RMS ceiling; loops are crossfaded into themselves so they
/// repeat without a seam.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Sounds/";

    /// <summary>
    /// These names serve as both the clip name and the last part of the resource path, so renaming
    /// one also changes the path it is loaded by.
    /// </summary>
    public const string VacuumStart = "Vacuum Start";
    public const string VacuumLoop = "Vacuum Loop";
    public const string VacuumEnd = "Vacuum End";
    public const string CarpetMoveIn = "Carpet Move In";
    public const string CarpetMoveOut = "Carpet Move Out";
    public const string CarpetDust = "Carpet Dust";
    public const string Win = "Win";
    public const string CollisionPillow = "Collision Pillow";
    public const string CollisionBall = "Collision Ball";
    public const string CollisionCube = "Collision Cube";
    public const string CollisionSkateboard = "Collision Skateboard";
    public const string CollisionStool = "Collision Stool";
    public const string CollisionBox = "Collision Box";
    public const string CollisionBottle = "Collision Bottle";
    public const string FoamSpray = "Foam Spray";
    public const string CarpetComplete = "Carpet Complete";
    public const string CarpetFlash = "Carpet Flash";
    public const string CarpetRollPrepare = "Carpet Roll Prepare";
    public const string CarpetRoll = "Carpet Roll";
    public const string CarpetShelved = "Carpet Shelved";
    public const string ProgressBarFill = "Progress Bar Fill";
    public const string ProgressBarFull = "Progress Bar Full";
    public const string ButtonClick = "Button - Click";
    public const string WellDone = "Well Done";

    /// <summary>Liquid spills of a lose object; one is chosen at random per spill.</summary>
    public static readonly string[] LoseLiquidSpills = { "Lose Liquid Spill 1", "Lose Liquid Spill 2", "Lose Liquid Spill 3" };

    /// <summary>Foam bubbles popping; one is chosen at random per pop.</summary>
    public static readonly string[] FoamPops = { "Foam Pop 1", "Foam Pop 2", "Foam Pop 3", "Foam Pop 4" };

    /// <summary>The peak of an effect's clip: a dB of headroom under full scale (played a little under, about −3 dBFS).</summary>
    public const float EffectPeak = 0.9f;

    /// <summary>No clip is louder than this RMS (about −15.6 dBFS): long, even sounds stay under their peak.</summary>
    public const float LoudestRms = 0.165f;

    /// <summary>The running vacuum's peak, about 10 dB under the effects as they are played (−12 dBFS).</summary>
    public const float VacuumLoopPeak = 0.25f;

    /// <summary>The vacuum's start and end: the switch a little over the motor, which glides into the loop's level.</summary>
    public const float VacuumSwitchPeak = 0.32f;

    /// <summary>Clips that are played looping.</summary>
    public static readonly string[] Loops = { VacuumLoop, FoamSpray };

    /// <summary>Every clip: resource path and how to make it.</summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Make)> All { get; } = BuildTable();

    /// <summary>The clips a run in one language hears: the neutral ones and that language's.</summary>
    public static IEnumerable<(string Path, Func<AudioClip> Make)> HeardIn(Kestrel.Languages.Language language)
    {
        var folder = Kestrel.Localization.LocalizationResources.MultilanguagePath;
        return All.Where(e => !e.Path.StartsWith(folder, StringComparison.Ordinal) || e.Path.StartsWith(folder + language + "/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Registers every clip under its resource path (made on first load, then shared). A path already registered is
    /// left as it is: the scenes each register the set, and registering again would throw away the clips the
    /// warm-up made and make them again on the main thread.
    /// </summary>
    public static void RegisterAll()
    {
        foreach (var (path, make) in All)
        {
            if (!Resources.Exists(path))
                Resources.Register(path, () => Kept(path, make));
        }
    }

    // Every clip of the set is mono at the synth's rate: only its samples need keeping between runs.
    private static AudioClip Kept(string path, Func<AudioClip> make)
    {
        AudioClip? made = null;
        var samples = ContentCache.Shared("sound " + path, () => (made = make()).Data.ToArray());
        return made ?? AudioClip.Create(path[(path.LastIndexOf('/') + 1)..], samples, 1, SampleRate);
    }

    /// <summary>The resource path of a neutral sound.</summary>
    public static string PathOf(string name) => Folder + name;

    private static List<(string, Func<AudioClip>)> BuildTable()
    {
        var table = new List<(string, Func<AudioClip>)>
        {
            (PathOf(VacuumStart), () => Clip(VacuumStart, MakeVacuumStart(), VacuumSwitchPeak)),
            (PathOf(VacuumLoop), () => Clip(VacuumLoop, MakeVacuumLoop(), VacuumLoopPeak)),
            (PathOf(VacuumEnd), () => Clip(VacuumEnd, MakeVacuumEnd(), VacuumSwitchPeak)),
            (PathOf(CarpetMoveIn), () => Effect(CarpetMoveIn, MakeWhoosh(0.65f, 250f, 1400f, 11))),
            (PathOf(CarpetMoveOut), () => Effect(CarpetMoveOut, MakeWhoosh(0.6f, 1300f, 280f, 12))),
            (PathOf(CarpetDust), () => Effect(CarpetDust, MakeDust())),
            (PathOf(Win), () => Effect(Win, MakeWin())),
            (PathOf(CollisionPillow), () => Effect(CollisionPillow, MakePillow())),
            (PathOf(CollisionBall), () => Effect(CollisionBall, MakeBall())),
            (PathOf(CollisionCube), () => Effect(CollisionCube, MakeKnock(31, 0.16f, (620f, 1f, 0.035f), (1480f, 0.55f, 0.02f), (2730f, 0.3f, 0.012f)))),
            (PathOf(CollisionSkateboard), () => Effect(CollisionSkateboard, MakeSkateboard())),
            (PathOf(CollisionStool), () => Effect(CollisionStool, MakeKnock(33, 0.3f, (310f, 1f, 0.06f), (840f, 0.6f, 0.035f), (1620f, 0.25f, 0.02f)))),
            (PathOf(CollisionBox), () => Effect(CollisionBox, MakeBox())),
            (PathOf(CollisionBottle), () => Effect(CollisionBottle, MakeBottle())),
            (PathOf(FoamSpray), () => Effect(FoamSpray, MakeFoamSpray())),
            (PathOf(CarpetComplete), () => Effect(CarpetComplete, MakeSparkle())),
            (PathOf(CarpetFlash), () => Effect(CarpetFlash, MakeFlash())),
            (PathOf(CarpetRollPrepare), () => Effect(CarpetRollPrepare, MakeRollPrepare())),
            (PathOf(CarpetRoll), () => Effect(CarpetRoll, MakeRoll())),
            (PathOf(CarpetShelved), () => Effect(CarpetShelved, MakeShelved())),
            (PathOf(ProgressBarFill), () => Effect(ProgressBarFill, MakeBarFill())),
            (PathOf(ProgressBarFull), () => Effect(ProgressBarFull, MakeBarFull())),
            (PathOf(ButtonClick), () => Effect(ButtonClick, MakeClick())),
        };
        // The spoken-word sound of each language the game speaks (a chime in every one for now).
        foreach (var (language, _, _) in Kestrel.Languages.Offered)
            table.Add((Kestrel.Localization.LocalizationResources.MultilanguagePath + language + "/" + WellDone, () => Effect(WellDone, MakeWellDone())));
        for (var i = 0; i < LoseLiquidSpills.Length; i++)
        {
            var seed = (uint)(101 + i * 17);
            var seconds = 0.75f + 0.05f * i;
            var name = LoseLiquidSpills[i];
            table.Add((PathOf(name), () => Effect(name, MakeSpill(seed, seconds))));
        }
        for (var i = 0; i < FoamPops.Length; i++)
        {
            var seed = (uint)(211 + i * 29);
            var pitch = 1f + 0.18f * i;
            var name = FoamPops[i];
            table.Add((PathOf(name), () => Effect(name, MakePop(seed, pitch))));
        }
        return table;
    }

    /// <summary>Effects peak at <see cref="EffectPeak"/>, unless that would make them louder than <see cref="LoudestRms"/>.</summary>
    private static AudioClip Effect(string name, float[] samples) => Clip(name, samples, EffectPeak);

    private static AudioClip Clip(string name, float[] samples, float peak) =>
        AudioClip.Create(name, Level(samples, peak, LoudestRms), 1, SampleRate);

    // ---- vacuum cleaner: a buzzy motor with an air rush; the start and end glide into and out of the loop's pitch.

    private const float MotorHz = 140f; // whole cycles in the 2 s loop, so the crossfade keeps the hum in phase

    /// <summary>
    /// Start and duration are seconds, while frequency and level are called with progress from 0 to
    /// 1. Wobble converts that progress back to seconds, so its rate stays at 3 Hz whatever the
    /// duration.
    /// </summary>
    private static void Motor(SoundSynth s, float start, float duration, Func<float, float> frequency, Func<float, float> level)
    {
        // Wobble at 3 Hz: also whole cycles in the loop.
        float Wobble(float t) => 1f + 0.08f * MathF.Sin(2 * MathF.PI * 3f * (start + t * duration));
        s.Tone(start, duration, frequency, t => 0.25f * level(t) * Wobble(t), 1f, 0.55f, 0.38f, 0.24f, 0.15f, 0.1f, 0.06f);
        // A faint whine at eight times the motor pitch, 1120 Hz at full speed. Being a whole
        // multiple, it also fits the loop in whole cycles.
        s.Tone(start, duration, t => frequency(t) * 8f, t => 0.035f * level(t), 1f, 0.3f);
        // The air noise follows the motor: its centre is 1000 Hz at full speed and 625 Hz at 35
        // Hz.
        s.BandNoise(start, duration, t => 500f + 500f * frequency(t) / MotorHz, 0.9f, t => 0.55f * level(t));
        // The floor of 0.3 keeps the hiss from sinking below 960 Hz. At 35 Hz the ratio would be
        // 0.25, so the floor applies there.
        s.BandNoise(start, duration, t => 3200f * MathF.Max(0.3f, frequency(t) / MotorHz), 1.4f, t => 0.18f * level(t));
    }

    /// <summary>
    /// Of the 2.25 s made here, 0.25 s go into the crossfade, leaving a 2 s loop with 280 motor
    /// cycles and 6 wobbles. If either length changes, both rates times the loop length must still
    /// give whole numbers, or the hum jumps at the seam.
    /// </summary>
    private static float[] MakeVacuumLoop()
    {
        var s = new SoundSynth(2.25f, 1);
        Motor(s, 0, s.Seconds, _ => MotorHz, _ => 1f);
        return s.Saturate(1.4f).LowPass(7000f).RemoveDc().Loop(0.25f);
    }

    private static float[] MakeVacuumStart()
    {
        var s = new SoundSynth(0.6f, 2);
        s.Strike(0, 0.5f, (2400f, 1f, 0.004f), (950f, 0.7f, 0.01f)); // the switch
        // The pitch rises fast and then eases in: halfway it is already at 35 + 0.75 * 105 =
        // 113.75 Hz. It ends exactly on MotorHz, so the loop can take over without a step, and the
        // level reaches full at about t = 0.62.
        Motor(s, 0.01f, 0.59f, t => Lerp(35f, MotorHz, 1 - (1 - t) * (1 - t)), t => MathF.Min(1f, 0.2f + t * 1.3f));
        return s.Saturate(1.4f).LowPass(7000f).RemoveDc().FadeEdges(0.002f, 0.03f).Samples;
    }

    private static float[] MakeVacuumEnd()
    {
        var s = new SoundSynth(0.8f, 3);
        s.Strike(0, 0.45f, (2200f, 1f, 0.004f), (880f, 0.7f, 0.01f));
        // Starts at the loop's pitch and full level, then drops quickest at first because of the
        // square root: a quarter of the way in it is already down from 140 to 84 Hz.
        Motor(s, 0, 0.8f, t => Lerp(MotorHz, 28f, MathF.Sqrt(t)), t => (1 - t) * (1 - t));
        // The saturation and low-pass match the start and the loop, so the tone colour stays the
        // same across the three clips. The offset is removed before the fades; doing it afterwards
        // would shift the faded edges away from zero and cause clicks.
        return s.Saturate(1.4f).LowPass(7000f).RemoveDc().FadeEdges(0.005f, 0.05f).Samples;
    }

    // ---- carpet: fabric sliding over the floor, the dust puff when it lands, rolling and shelving.

    private static float[] MakeWhoosh(float seconds, float fromHz, float toHz, uint seed)
    {
        // The direction comes from the caller: moving in sweeps up from 250 to 1400 Hz, moving out
        // sweeps down from 1300 to 280 Hz.
        var s = new SoundSynth(seconds, seed);
        s.BandNoise(0, seconds, t => Lerp(fromHz, toHz, t), 1.2f, t => 0.9f * Swell(t, 0.55f));
        s.LowNoise(0, seconds, _ => 220f, t => 0.5f * Swell(t, 0.4f)); // rub of the pile
        return s.LowPass(5000f).RemoveDc().FadeEdges(0.01f, 0.04f).Samples;
    }

    private static float[] MakeDust()
    {
        var s = new SoundSynth(0.6f, 21);
        // Attack takes seconds, so t is multiplied by the layer's own duration, while Decay takes
        // plain progress. Changing a layer's length means changing that factor too; the same
        // pattern returns in the collision and spill sounds.
        s.Tone(0, 0.25f, t => Lerp(90f, 45f, t), t => 0.5f * Attack(t * 0.25f, 0.004f) * Decay(t, 5f));
        s.LowNoise(0, 0.6f, t => Lerp(1400f, 300f, t), t => 0.7f * Attack(t * 0.6f, 0.01f) * Decay(t, 4f));
        return s.LowPass(4000f).RemoveDc().FadeEdges(0.002f, 0.05f).Samples;
    }

    private static float[] MakeRoll()
    {
        var s = new SoundSynth(0.8f, 22);
        s.LowNoise(0, 0.8f, _ => 350f, t => 0.8f * Swell(t, 0.3f));
        s.BandNoise(0, 0.8f, t => Lerp(600f, 900f, t), 2f, t => 0.3f * Swell(t, 0.5f));
        return s.LowPass(4000f).RemoveDc().FadeEdges(0.01f, 0.05f).Samples;
    }

    private static float[] MakeRollPrepare()
    {
        var s = new SoundSynth(0.5f, 23);
        // Squaring t holds the sweep low and then lets it rush upward: halfway it has only reached
        // 765 Hz of the 2400.
        s.BandNoise(0, 0.5f, t => Lerp(220f, 2400f, t * t), 1.5f, t => 0.9f * Swell(t, 0.8f));
        s.Tone(0, 0.5f, t => Lerp(160f, 420f, t), t => 0.2f * Swell(t, 0.85f), 1f, 0.3f);
        return s.LowPass(7000f).RemoveDc().FadeEdges(0.01f, 0.03f).Samples;
    }

    private static float[] MakeShelved()
    {
        var s = new SoundSynth(0.4f, 24);
        s.Strike(0, 0.8f, (190f, 1f, 0.07f), (515f, 0.5f, 0.04f), (1130f, 0.2f, 0.02f));
        // The noise ends at 0.08 s, just before the latch strikes at 0.09 s, so the two are heard
        // as separate events.
        s.LowNoise(0, 0.08f, _ => 1800f, t => 0.5f * Decay(t, 5f));
        s.Strike(0.09f, 0.25f, (2900f, 1f, 0.006f), (1700f, 0.6f, 0.01f)); // the latch
        return s.RemoveDc().FadeEdges(0.001f, 0.03f).Samples;
    }

    // ---- objects on the carpet, hit by the cleaner.

    private static float[] MakeKnock(uint seed, float seconds, params (float, float, float)[] modes)
    {
        // The caller's modes give the object its character; the 30 ms noise burst added below is
        // the contact itself and is the same for the cube and the stool.
        var s = new SoundSynth(seconds, seed);
        s.Strike(0, 0.8f, modes);
        s.LowNoise(0, 0.03f, _ => 3000f, t => 0.35f * Decay(t, 4f));
        return s.RemoveDc().FadeEdges(0.001f, 0.02f).Samples;
    }

    private static float[] MakePillow()
    {
        var s = new SoundSynth(0.3f, 34);
        s.Tone(0, 0.2f, t => Lerp(110f, 55f, t), t => 0.5f * Attack(t * 0.2f, 0.012f) * Decay(t, 4f));
        s.LowNoise(0, 0.3f, t => Lerp(700f, 250f, t), t => 0.8f * Attack(t * 0.3f, 0.015f) * Decay(t, 5f));
        return s.RemoveDc().FadeEdges(0.004f, 0.03f).Samples;
    }

    private static float[] MakeBall()
    {
        var s = new SoundSynth(0.4f, 35);
        // The pitch starts above 240 Hz and settles towards it. Since t covers 0.4 s, sin(t * 60)
        // is a quiver of about 24 Hz, two percent up and down.
        s.Tone(0, 0.4f, t => 240f * (1 + 0.12f * Decay(t, 8f)) * (1 + 0.02f * MathF.Sin(t * 60f)), t => 0.5f * Attack(t * 0.4f, 0.003f) * Decay(t, 6f), 1f, 0.25f, 0.1f);
        s.Tone(0, 0.08f, t => Lerp(120f, 60f, t), t => 0.5f * Decay(t, 4f));
        s.LowNoise(0, 0.02f, _ => 2500f, t => 0.3f * Decay(t, 3f));
        return s.RemoveDc().FadeEdges(0.001f, 0.03f).Samples;
    }

    private static float[] MakeSkateboard()
    {
        // The rattles come 28 ms apart with at most 8 ms of random delay, so they can't overtake
        // each other. They also weaken: the fifth has 0.12 * 0.32, about 0.038, of strength.
        var s = new SoundSynth(0.35f, 36);
        s.Strike(0, 0.7f, (720f, 1f, 0.03f), (1680f, 0.5f, 0.018f), (260f, 0.6f, 0.05f));
        // The wheels rattle briefly after the knock.
        for (var i = 0; i < 5; i++)
            s.Strike(0.03f + i * 0.028f + s.Random(0, 0.008f), 0.12f * (1 - i * 0.17f), (s.Random(3000f, 4200f), 1f, 0.004f));
        s.LowNoise(0.02f, 0.25f, _ => 900f, t => 0.2f * Decay(t, 5f));
        return s.RemoveDc().FadeEdges(0.001f, 0.03f).Samples;
    }

    private static float[] MakeBox()
    {
        var s = new SoundSynth(0.25f, 37);
        s.Tone(0, 0.18f, t => Lerp(150f, 75f, t), t => 0.55f * Attack(t * 0.18f, 0.002f) * Decay(t, 5f));
        s.Strike(0, 0.25f, (410f, 1f, 0.025f), (690f, 0.7f, 0.018f));
        s.LowNoise(0, 0.12f, t => Lerp(2200f, 600f, t), t => 0.55f * Decay(t, 5f));
        return s.RemoveDc().FadeEdges(0.001f, 0.02f).Samples;
    }

    private static float[] MakeBottle()
    {
        var s = new SoundSynth(0.5f, 38);
        s.Strike(0, 0.55f, (2210f, 1f, 0.09f), (3870f, 0.5f, 0.06f), (5630f, 0.3f, 0.04f), (1240f, 0.25f, 0.07f));
        s.Tone(0, 0.06f, t => Lerp(160f, 90f, t), t => 0.35f * Decay(t, 4f)); // the dull body of the bottle
        return s.RemoveDc().FadeEdges(0.001f, 0.04f).Samples;
    }

    // ---- liquid: a splash and a run of small bubbles, each rising in pitch as real ones do.

    private static float[] MakeSpill(uint seed, float seconds)
    {
        var s = new SoundSynth(seconds, seed);
        s.LowNoise(0, 0.35f, t => Lerp(2600f, 500f, t), t => 0.7f * Attack(t * 0.35f, 0.004f) * Decay(t, 5f));
        s.BandNoise(0, 0.25f, _ => 1800f, 1.1f, t => 0.5f * Decay(t, 6f));
        var time = 0.01f;
        // No bubble starts in the last 0.08 s. The longest lasts 0.06 s, so each one finishes
        // inside the buffer. Time grows by at least 0.012 s per round, which ends the loop.
        while (time < seconds - 0.08f)
        {
            var f = s.Random(380f, 1300f);
            var length = s.Random(0.02f, 0.06f);
            var level = 0.35f * (1 - time / seconds);
            s.Tone(time, length, t => f * (1 + 0.6f * t), t => level * MathF.Sin(MathF.PI * t) * Decay(t, 2f));
            // The gap factor grows from 1 to nearly 3 towards the end, while the level above falls
            // towards zero, so the splash dies away in both density and loudness.
            time += s.Random(0.012f, 0.06f) * (1 + 2 * time / seconds); // bubbles thin out
        }
        return s.RemoveDc().FadeEdges(0.002f, 0.05f).Samples;
    }

    // ---- foam: the spray hiss (looped) and the pops of bubbles.

    private static float[] MakeFoamSpray()
    {
        var s = new SoundSynth(1.7f, 41);
        // The factor 1.7 turns progress into seconds for a 4 Hz flutter. The 0.2 s crossfade
        // leaves a 1.5 s loop, which holds 6 whole flutters, so the seam stays even.
        s.BandNoise(0, 1.7f, _ => 4200f, 0.8f, t => 0.6f * (1 + 0.1f * MathF.Sin(2 * MathF.PI * 4f * t * 1.7f)));
        s.BandNoise(0, 1.7f, _ => 1300f, 0.7f, _ => 0.3f);
        s.LowNoise(0, 1.7f, _ => 300f, _ => 0.2f);
        // The foam itself: a soft crackle of tiny bubbles forming in the stream, each a short rising blip.
        var time = 0.005f;
        // The last bubble starts before 1.66 s and lasts at most 0.02 s, so it ends before the
        // buffer does at 1.7 s.
        while (time < 1.66f)
        {
            var f = s.Random(1500f, 3200f);
            var length = s.Random(0.008f, 0.02f);
            var level = s.Random(0.04f, 0.11f);
            s.Tone(time, length, t => f * (1 + 0.5f * t), t => level * MathF.Sin(MathF.PI * t));
            time += s.Random(0.006f, 0.03f);
        }
        return s.LowPass(9000f).RemoveDc().Loop(0.2f);
    }

    private static float[] MakePop(uint seed, float pitch)
    {
        var s = new SoundSynth(0.09f, seed);
        var f = 900f * pitch;
        // The min makes the sine rise and fall within the first quarter of the tone and stay at
        // zero after it, so the blip is heard for only 12.5 ms. In that time the pitch climbs by
        // 30 percent, from 900 to 1170 Hz for a pitch of 1.
        s.Tone(0, 0.05f, t => f * (1 + 1.2f * t), t => 0.5f * MathF.Sin(MathF.PI * MathF.Min(1, t * 4)) * Decay(t, 5f));
        s.BandNoise(0, 0.03f, _ => 5000f, 1.2f, t => 0.6f * Decay(t, 6f));
        return s.RemoveDc().FadeEdges(0.001f, 0.015f).Samples;
    }

    // ---- rewards: bell-like notes (a sine with a touch of its octave and a stretched partial).

    private static void Bell(SoundSynth s, float start, float frequency, float level, float ring)
    {
        // Five ring times leave under one percent of the level. The length is cut to what remains
        // of the buffer, with a floor of 0.05 s: the last Win note wants 1.1 s but gets 0.65 s,
        // and the clip's closing fade hides its remainder.
        var duration = MathF.Max(0.05f, MathF.Min(ring * 5f, s.Seconds - start));
        s.Tone(start, duration, _ => frequency, t => level * Attack(t * duration, 0.003f) * MathF.Exp(-t * duration / ring), 1f, 0.3f, 0f, 0.12f);
        // The 2.76 ratio is not a whole multiple, which gives the metallic colour. It fades at 0.4
        // of the ring time, so it colours the stroke and leaves a purer tone behind.
        s.Tone(start, duration, _ => frequency * 2.76f, t => level * 0.15f * MathF.Exp(-t * duration / (ring * 0.4f)));
    }

    private static float[] MakeWin()
    {
        var s = new SoundSynth(0.95f, 51);
        // Note counts semitones from A4, so 3 is C5 and 15, twelve higher, is C6.
        int[] notes = { 3, 7, 10, 15 }; // C5 E5 G5 C6
        for (var i = 0; i < notes.Length; i++)
            Bell(s, i * 0.1f, Note(notes[i]), i == notes.Length - 1 ? 0.5f : 0.35f, i == notes.Length - 1 ? 0.22f : 0.1f);
        // These two softer notes start at 0.3 s, together with the final C6, and turn the end of
        // the run into a full C major chord.
        Bell(s, 0.3f, Note(10), 0.2f, 0.2f);
        Bell(s, 0.3f, Note(7), 0.2f, 0.2f);
        return s.RemoveDc().FadeEdges(0.002f, 0.06f).Samples;
    }

    private static float[] MakeSparkle()
    {
        var s = new SoundSynth(0.8f, 52);
        // The notes start 0.06 s apart and each rings 0.03 s longer than the one before, so they
        // overlap into a shimmer that the highest note outlasts.
        int[] notes = { 19, 23, 26, 31 }; // E6 G#6 B6 E7
        for (var i = 0; i < notes.Length; i++)
            Bell(s, i * 0.06f, Note(notes[i]), 0.3f, 0.12f + i * 0.03f);
        s.BandNoise(0, 0.8f, _ => 7000f, 2f, t => 0.15f * Swell(t, 0.2f));
        return s.RemoveDc().FadeEdges(0.002f, 0.05f).Samples;
    }

    private static float[] MakeFlash()
    {
        var s = new SoundSynth(0.6f, 53);
        s.BandNoise(0, 0.6f, t => Lerp(1500f, 6200f, t), 2.5f, t => 0.7f * Swell(t, 0.6f));
        for (var i = 0; i < 6; i++)
            Bell(s, 0.05f + i * 0.07f, s.Random(2500f, 4200f), 0.12f, 0.05f);
        return s.RemoveDc().FadeEdges(0.01f, 0.04f).Samples;
    }

    private static float[] MakeBarFill()
    {
        var s = new SoundSynth(0.9f, 54);
        // Glides one octave, from G4 to G5, evenly in hertz rather than in semitones. The 0.9
        // matches the duration, making a 12 Hz tremolo that moves the level between half and full.
        s.Tone(0, 0.9f, t => Lerp(Note(-2), Note(10), t), t => 0.3f * Swell(t, 0.85f) * (0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 12f * t * 0.9f)), 1f, 0.25f, 0.1f);
        return s.RemoveDc().FadeEdges(0.01f, 0.04f).Samples;
    }

    private static float[] MakeBarFull()
    {
        var s = new SoundSynth(0.9f, 55);
        // A C major chord, C6, E6 and G6, struck at once with C7 following 0.08 s later; the
        // higher the note, the softer and shorter it is.
        Bell(s, 0, Note(15), 0.3f, 0.25f);
        Bell(s, 0.0f, Note(19), 0.25f, 0.22f);
        Bell(s, 0.0f, Note(22), 0.22f, 0.2f);
        Bell(s, 0.08f, Note(27), 0.2f, 0.18f);
        return s.RemoveDc().FadeEdges(0.002f, 0.06f).Samples;
    }

    private static float[] MakeClick()
    {
        var s = new SoundSynth(0.05f, 56);
        // The clip lasts only 50 ms, so the edge fades are kept very short, 0.5 ms at the front,
        // to preserve the snap.
        s.Strike(0, 0.6f, (1850f, 1f, 0.006f), (3300f, 0.4f, 0.003f));
        s.LowNoise(0, 0.01f, _ => 4000f, t => 0.3f * Decay(t, 3f));
        return s.RemoveDc().FadeEdges(0.0005f, 0.01f).Samples;
    }

    private static float[] MakeWellDone()
    {
        var s = new SoundSynth(0.7f, 57);
        // The short ring lets this note fall to about a sixth of its level by 0.14 s, when the C6
        // and E6 pair enters, so the second chord stands out clearly.
        Bell(s, 0, Note(10), 0.35f, 0.08f); // G5
        Bell(s, 0.14f, Note(15), 0.4f, 0.2f); // C6
        Bell(s, 0.14f, Note(19), 0.25f, 0.2f); // E6
        return s.RemoveDc().FadeEdges(0.002f, 0.05f).Samples;
    }
}
