namespace Engine;

/// <summary>The ear of the scene: master volume and the global pause (sources that ignore it keep playing).</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => EngineLoop.Current.GetSystem<AudioSystem>().MasterVolume;
        set => EngineLoop.Current.GetSystem<AudioSystem>().MasterVolume = value;
    }

    public static bool Pause
    {
        get => EngineLoop.Current.GetSystem<AudioSystem>().ListenerPaused;
        set => EngineLoop.Current.GetSystem<AudioSystem>().ListenerPaused = value;
    }
}
