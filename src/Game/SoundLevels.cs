/// <summary>
/// The mix in one place: the volume each kind of sound is played at. The clips are levelled to peak a little under
/// full scale (or, for the running vacuum and the music, at their place in the mix), so effects reach about −3 dBFS,
/// the vacuum's loop sits about 10 dB under them and the music about 15 dB under; the output limiter catches what
/// several sounds at once add up to.
/// </summary>
public static class SoundLevels
{
    /// <summary>Effects: taps, thuds, whooshes, chimes, splashes, pops.</summary>
    public const float Effect = 0.85f;

    /// <summary>A soft background effect (the dust of a landing carpet), some 6 dB under the others.</summary>
    public const float SoftEffect = 0.45f;

    /// <summary>The vacuum's switch on and off: their clips are levelled to lead into and out of the loop.</summary>
    public const float VacuumSwitch = 1f;

    /// <summary>The running vacuum: its clip is levelled about 10 dB under the effects.</summary>
    public const float VacuumLoop = 1f;

    /// <summary>The music: its clip is levelled about 15 dB under the effects.</summary>
    public const float Music = 1f;

    /// <summary>The music's share while the vacuum runs: it ducks a little under the motor.</summary>
    public const float MusicDucked = 0.6f;
}
