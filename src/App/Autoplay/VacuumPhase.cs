namespace App.Autoplay;

/// <summary>How far the scripted player has got with a carpet: each phase goes closer to the bottles.</summary>
internal enum VacuumPhase
{
    /// <summary>The covering sweep, with a wide berth round everything.</summary>
    Sweep,

    /// <summary>The spots and items left; what cannot spill may be pushed aside.</summary>
    Spots,

    /// <summary>A last try at everything left, right up to the bottles.</summary>
    LastTry,

    /// <summary>The carpet is given up: a bottle is knocked over, so the level starts again.</summary>
    GiveUp,
}
