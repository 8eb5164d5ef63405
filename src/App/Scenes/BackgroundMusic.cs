using App.Content.Sounds;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>
/// Plays the generated music loop in the music group for the whole game, and ducks it a little while the vacuum
/// runs. The loop is rendered off the main thread (a tenth of a second of work), so no frame waits for it; it
/// starts as soon as it is ready. Whether it is heard is the sound and music switches' business (the group's mute).
/// </summary>
internal sealed class BackgroundMusic : Behaviour
{
    private const float DuckTime = 0.4f;

    private Task<float[]>? _render;
    private PlayingSound? _playing;
    private bool _ducked;

    public VacuumCleanerController? Vacuum { get; set; }

    /// <summary>The loop, once rendered.</summary>
    public AudioClip? Clip { get; private set; }

    protected override void Start() => _render = Task.Run(GameMusic.Render);

    protected override void Update()
    {
        if (Clip is null)
        {
            if (_render is not { IsCompleted: true } render)
                return;
            if (!render.IsCompletedSuccessfully)
            {
                Log.Warning($"BackgroundMusic: the music could not be made ({render.Exception?.GetBaseException().Message}); the game plays without it.");
                _render = null;
                Enabled = false;
                return;
            }
            Clip = AudioClip.Create(GameMusic.Name, render.Result, 1, GameMusic.SampleRate);
            _render = null;
            _playing = AudioControllerBase.PlayMusic(Clip, SoundLevels.Music, loop: true);
        }
        var duck = Vacuum is { Enabled: true };
        if (duck == _ducked)
            return;
        _ducked = duck;
        AudioControllerBase.GetGroup((int)StreamGroup.MUSIC)?.SetVolume(duck ? SoundLevels.MusicDucked : 1f, DuckTime, false);
    }

    protected override void OnDestroy() => _playing?.Stop();
}
