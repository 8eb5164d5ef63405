using App.Content.Sounds;
using Engine;

namespace App.Scenes;

/// <summary>
/// The built pieces of the main scene that its states are wired to: the room's camera, the stages' rigs, the game's
/// UI, the shelf room, the carpet's places on the home screen and the object the flow's states live under.
/// </summary>
internal sealed record MainSceneParts(
    Camera Camera,
    VacuumStageRig Rig,
    GameUi Ui,
    ShelfRoom Shelf,
    FoamStageRig Foam,
    Transform HomeCarpetPosition,
    Transform HomeRestPosition,
    GameObject StatesRoot)
{
    /// <summary>One of the game's generated sounds, or null when it is not registered.</summary>
    public static AudioClip? Sound(string name) => Resources.Load<AudioClip>(GameSounds.PathOf(name));
}
