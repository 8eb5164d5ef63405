namespace Engine;

/// <summary>
/// The process's audio output. Silent until the host installs a real device (the desktop app does so when it runs
/// with a window); tests and headless runs keep the silent one.
/// </summary>
public static class AudioDevice
{
    private static IAudioDevice _current = SilentAudioDevice.Instance;

    public static IAudioDevice Current => _current;

    /// <summary>Makes a device the output; the previous one is closed. Sources pick the new device at their next Play.</summary>
    public static void Install(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _current))
            return;
        var previous = _current;
        _current = device;
        previous.Dispose();
        device.SetMasterVolume(EngineLoop.Current.GetSystem<AudioSystem>().MasterVolume);
        Log.Info($"AudioDevice: output is now the {device.Name} device.");
    }

    /// <summary>Goes back to the silent device, closing the current one.</summary>
    public static void Uninstall() => Install(SilentAudioDevice.Instance);
}
