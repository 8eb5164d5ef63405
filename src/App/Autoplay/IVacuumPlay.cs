using App.Scenes;
namespace App.Autoplay;

/// <summary>What a scripted player of the vacuuming stage sees of the scene: the rig, whether the stage is on, the carpet.</summary>
internal interface IVacuumPlay
{
    VacuumStageRig Rig { get; }

    /// <summary>The vacuuming stage is running on a laid-out carpet.</summary>
    bool Playing { get; }

    Carpet? CurrentCarpet { get; }
}
