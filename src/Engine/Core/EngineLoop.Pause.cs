namespace Engine;

public sealed partial class EngineLoop
{
    private bool _listenerWasPaused;

    /// <summary>True while the whole game is paused (a minimised window): the host runs no frames.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Pauses or resumes the whole game, as a phone does when the game goes to the background: behaviours get
    /// OnApplicationPause (the save is written, the session noted), sound is held, and the clock stops, so no game
    /// time and no real time pass for the game until it resumes. The host stops running frames while paused.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        var audio = GetSystem<AudioSystem>();
        if (paused)
        {
            // The game may hold sound itself (an ad playing); resuming gives back what it had.
            _listenerWasPaused = audio.ListenerPaused;
            audio.ListenerPaused = true;
            Clock.Hold(true);
            SendApplicationPause(true);
        }
        else
        {
            Clock.Hold(false);
            audio.ListenerPaused = _listenerWasPaused;
            SendApplicationPause(false);
        }
    }
}
