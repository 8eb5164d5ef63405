namespace Kestrel;

/// <summary>
/// The stored values the audio and localization modules read and write (group volumes and mutes, the language).
/// Production routes them to the game's storage module; tests put a recording store here.
/// </summary>
internal interface IAudioSettingsStore
{
    T GetValue<T>(string key, T defaultValue);

    void SetValue<T>(string key, T value);

    bool HasKey(string key);
}
