namespace Kestrel;

/// <summary>The store behind <see cref="IAudioSettingsStore"/> for this run.</summary>
internal static class AudioSettings
{
    private static IAudioSettingsStore? _store;

    public static IAudioSettingsStore Store
    {
        get => _store ??= new MemoryAudioSettingsStore();
        set => _store = value;
    }

    /// <summary>Keeps values for the run only; used until a persistent store is plugged in.</summary>
    internal sealed class MemoryAudioSettingsStore : IAudioSettingsStore
    {
        private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

        public IReadOnlyDictionary<string, object?> Values => _values;

        public T GetValue<T>(string key, T defaultValue) =>
            _values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;

        public void SetValue<T>(string key, T value) => _values[key] = value;

        public bool HasKey(string key) => _values.ContainsKey(key);
    }
}
