using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>
/// The game's one persistent key-value store. Values live in the in-memory image of "LocalSave.es3" in the data
/// folder; reads and writes touch only memory.
/// <para>
/// The image reaches the disk when the application pauses, gains focus or quits, and also shortly after any change
/// (<see cref="UnsavedWriteDelay"/> seconds of real time, on a worker thread), so a crash loses at most that last
/// moment instead of everything since the last pause. After quit every write goes straight to disk.
/// </para>
/// </summary>
public sealed class StorageModule : MonoSingleton<StorageModule>
{
    public const string SyncHashSet = "SyncHashSet";
    public const string CloudSynced = "SyncedToCloud";

    /// <summary>Real seconds from the first unsaved change to the write that carries it.</summary>
    public const float UnsavedWriteDelay = 0.75f;

    /// <summary>Real seconds to wait before retrying after a failed background write (full disk, locked file).</summary>
    public const float FailedWriteRetryDelay = 5f;

    private const string NotInitialized = " StorageModule is not initialized, make sure you initialize it before calling to it's functions!";

    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private SaveFile? _file;
    private bool _isInitialized;
    private bool _writeThrough;
    private long _queuedVersion;
    private double _writeDueAt = double.NaN;
    private volatile bool _backgroundWriteFailed;
    private Action<Exception>? _onBackgroundWriteFailed;

    /// <summary>
    /// Raised when the cloud flag is cleared, asking the game services provider to push the save (SyncToCloud(false)).
    /// Its listeners belong to the engine world.
    /// </summary>
    public static event Action<bool>? SyncToCloudRequested
    {
        add => CloudListeners.Requested += value;
        remove => CloudListeners.Requested -= value;
    }

    private static SyncListeners CloudListeners => EngineLoop.Current.GetOrCreate(static () => new SyncListeners());

    /// <summary>An instance exists and it is initialised.</summary>
    public static bool IsInitialized => Live is not null;

    /// <summary>Where the save image lives on disk once initialised.</summary>
    public static string? SaveFilePath => Live?._file!.FilePath;

    public static bool SyncedToCloud
    {
        get => GetValue(CloudSynced, false);
        set
        {
            SetValue(CloudSynced, value);
            if (!value && IsInitialized)
                CloudListeners.Requested?.Invoke(false);
        }
    }

    /// <summary>The initialised store of the current engine world, or null.</summary>
    private static StorageModule? Live =>
        EngineLoop.Current.FindInstance<StorageModule>() is { _isInitialized: true } s && s != null ? s : null;

    /// <summary>Creates the store on a persistent scene object (once) and opens the save file.</summary>
    public static void Initialize()
    {
        if (!HasInstance)
            CreateInstance(true);
        var instance = Instance;
        if (instance is null || instance._isInitialized)
            return;
        instance.Open();
    }

    public static bool HasKey(string key)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->HasKey:" + NotInitialized);
            return false;
        }
        return store.HasKeyPrivate(key);
    }

    public static T GetValue<T>(string key, T defaultValue)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->GetValue<T>:" + NotInitialized);
            return defaultValue;
        }
        return store.Get(key, defaultValue);
    }

    public static T GetValue<T>(string key) => GetValue<T>(key, default!);

    /// <summary>
    /// A stored whole number held to [<paramref name="min"/>, <paramref name="max"/>], as the settings are: absent
    /// gives <paramref name="defaultValue"/>; a value of another type (text, an array, a number too large for an int)
    /// gives the default too, and one out of range the nearest bound. A damaged value is logged once per key and run.
    /// </summary>
    public static int GetValueInRange(string key, int defaultValue, int min, int max)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->GetValueInRange:" + NotInitialized);
            return defaultValue;
        }
        if (!store.TryGetChecked<int>(key, out var value))
            return defaultValue;
        if (value >= min && value <= max)
            return value;
        var used = Math.Clamp(value, min, max);
        store.ReportDamaged(key, $"{value} is outside {min}..{max}", used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>
    /// As the int form, for a stored float: a non-finite value gives the default, and so does one out of range when
    /// <paramref name="outsideGivesDefault"/> (a level such as a volume, where the nearest bound would be a guess).
    /// </summary>
    public static float GetValueInRange(string key, float defaultValue, float min, float max, bool outsideGivesDefault = false)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->GetValueInRange:" + NotInitialized);
            return defaultValue;
        }
        if (!store.TryGetChecked<float>(key, out var value))
            return defaultValue;
        if (!float.IsFinite(value))
        {
            store.ReportDamaged(key, $"{value.ToString(CultureInfo.InvariantCulture)} is not a finite number", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
        if (value >= min && value <= max)
            return value;
        var used = outsideGivesDefault ? defaultValue : Math.Clamp(value, min, max);
        store.ReportDamaged(key, $"{value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}", used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    public static void SetValue<T>(string key, T value)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->SetValue:" + NotInitialized);
            return;
        }
        store.Set(key, value);
    }

    public static void SetSynchronizableKey(string key)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->SetSynchronizableKey:" + NotInitialized);
            return;
        }
        store.SetSynchronizable(key);
    }

    public static bool HasSynchronizableKey(string key)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->HasSynchronizableKey:" + NotInitialized);
            return false;
        }
        return store.HasSynchronizable(key);
    }

    public static List<string>? GetSynchronizableHashSet()
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("GetSynchronizableHashSet:" + NotInitialized);
            return null;
        }
        return store.HasKeyPrivate(SyncHashSet) ? store.Get<List<string>?>(SyncHashSet, null) : null;
    }

    public static void SetSynchronizableHashSet(List<string> keys)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("SetSynchronizableHashSet:" + NotInitialized);
            return;
        }
        store.Set(SyncHashSet, keys);
    }

    /// <summary>The whole save image in its file format (for a cloud save).</summary>
    public static byte[]? ReadSaveAsBytes()
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->ReadSaveAsBytes:" + NotInitialized);
            return null;
        }
        return store._file!.ExportBytes();
    }

    /// <summary>Replaces the whole save image; bytes that cannot be read are refused and the image stays as it was.</summary>
    public static void WriteBytesToSave(byte[] data)
    {
        var store = Live;
        if (store is null)
        {
            Log.Error("StorageModule->WriteBytesToSave:" + NotInitialized);
            return;
        }
        string? error = "no data";
        if (data is null || !store._file!.ImportBytes(data, out error))
        {
            Log.Error($"StorageModule->WriteBytesToSave: the given save cannot be read ({error}); the current save is kept.");
            return;
        }
        store.OnImageChanged();
    }

    public T Get<T>(string key, T defaultValue)
    {
        try
        {
            return _file!.TryLoad<T>(key, out var value) ? value : defaultValue;
        }
        catch (FormatException e)
        {
            Log.Error("Storage value " + key + " is not a " + typeof(T).Name + " type", this);
            Log.Exception(e, this);
            return default!;
        }
    }

    public void Set<T>(string key, T value)
    {
        _file!.Save(key, value);
        _reportedKeys.Remove(key);
        OnImageChanged();
    }

    /// <summary>The stored value when present and of type <typeparamref name="T"/>; one of another type is reported once and refused.</summary>
    private bool TryGetChecked<T>(string key, out T value)
    {
        try
        {
            return _file!.TryLoad(key, out value);
        }
        catch (FormatException e)
        {
            value = default!;
            if (_reportedKeys.Add(key))
            {
                Log.Error("Storage value " + key + " is not a " + typeof(T).Name + " type; using the default.", this);
                Log.Exception(e, this);
            }
            return false;
        }
    }

    private void ReportDamaged(string key, string problem, string used)
    {
        if (_reportedKeys.Add(key))
            Log.Error($"StorageModule: the stored \"{key}\" = {problem}; using {used}.", this);
    }

    public void SetSynchronizable(string key)
    {
        var keys = Get<List<string>?>(SyncHashSet, null) ?? new List<string>();
        if (keys.Contains(key))
            return;
        keys.Add(key);
        Set(SyncHashSet, keys);
        SyncedToCloud = false;
    }

    public bool HasSynchronizable(string key) =>
        HasKeyPrivate(SyncHashSet) && (Get<List<string>?>(SyncHashSet, null)?.Contains(key) ?? false);

    public bool HasKeyPrivate(string key) => _file!.HasKey(key);

    /// <summary>Writes the save image to the file now (after any background write still running).</summary>
    public void Sync()
    {
        if (_file is null)
            return;
        _queuedVersion = _file.Version;
        _writeDueAt = double.NaN;
        try
        {
            _file.WriteToDisk();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"StorageModule: writing \"{_file.FilePath}\" failed: {e.Message}", this);
            _queuedVersion = _file.WrittenVersion;
            if (!_writeThrough)
                _writeDueAt = Time.RealTimeSinceStartup + FailedWriteRetryDelay;
        }
    }

    /// <summary>Blocks until a background write in progress has finished (quit paths and tests).</summary>
    public void WaitForPendingWrites() => _file?.WaitForPendingWrite();

    protected override void Init()
    {
        if (!_isInitialized)
            Initialize();
    }

    private void Open()
    {
        var path = Path.Combine(Application.PersistentDataPath, GlobalConstants.LocalSaveFilePath);
        _file = SaveFile.Open(path);
        _queuedVersion = _file.WrittenVersion;
        _isInitialized = true;
        EngineLoop.Current.SetInstance(this);
        if (!HasKeyPrivate(CloudSynced))
            Set(CloudSynced, true);
        if (_file.HasUnsavedChanges)
            OnImageChanged();
    }

    private void OnImageChanged()
    {
        if (_writeThrough)
        {
            Sync();
            return;
        }
        if (double.IsNaN(_writeDueAt))
            _writeDueAt = Time.RealTimeSinceStartup + UnsavedWriteDelay;
    }

    protected override void Update()
    {
        // The per-frame cost is this comparison; the write itself runs on a worker thread.
        if (double.IsNaN(_writeDueAt) || Time.RealTimeSinceStartup < _writeDueAt)
            return;
        if (_backgroundWriteFailed)
        {
            _backgroundWriteFailed = false;
            _queuedVersion = _file!.WrittenVersion;
        }
        if (_file!.Version == _queuedVersion)
        {
            _writeDueAt = double.NaN;
            return;
        }
        _queuedVersion = _file.Version;
        _writeDueAt = double.NaN;
        _file.WriteToDiskInBackground(_onBackgroundWriteFailed ??= OnBackgroundWriteFailed);
    }

    private void OnBackgroundWriteFailed(Exception e)
    {
        // Runs on the worker thread: log (thread-safe) and let the main thread retry later.
        Log.Error($"StorageModule: writing \"{_file!.FilePath}\" failed: {e.Message}");
        EngineLoop.Current.MainThread.Post(() =>
        {
            _backgroundWriteFailed = true;
            _writeDueAt = Time.RealTimeSinceStartup + FailedWriteRetryDelay;
        });
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Sync();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
            Sync();
    }

    protected override void OnApplicationQuit()
    {
        // Other services store their last values from their own quit callbacks, which may run after this one:
        // write now, and write every later change at once since no frame will come to pick it up.
        Sync();
        _writeThrough = true;
        base.OnApplicationQuit();
    }

    protected override void OnDestroy()
    {
        if (_isInitialized)
            Sync();
        EngineLoop.Current.RemoveInstance(this);
        base.OnDestroy();
    }

    private sealed class SyncListeners
    {
        public Action<bool>? Requested;
    }
}
