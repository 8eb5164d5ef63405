namespace Engine;

/// <summary>
/// The device of headless runs and machines without sound output: voices make no sound, while every source keeps
/// its position, loop and end on the engine clock exactly as with a real device.
/// </summary>
internal sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    private SilentAudioDevice()
    {
    }

    public string Name => "silent";

    public bool IsAudible => false;

    public IAudioVoice CreateVoice() => SilentVoice.Shared;

    public void SetMasterVolume(float volume)
    {
    }

    public AudioClip? TryDecodeFile(string path) => null;

    public void Dispose()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Shared = new();

        public void Play(AudioClip clip, float position, bool loop)
        {
        }

        public void Stop()
        {
        }

        public void SetPaused(bool paused)
        {
        }

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch)
        {
        }

        public void SetLoop(bool loop)
        {
        }

        public void Seek(float position)
        {
        }

        public void Sync(float position, bool wrapped)
        {
        }

        public void Dispose()
        {
        }
    }
}
