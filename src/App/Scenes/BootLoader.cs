using Engine;

namespace App.Scenes;

/// <summary>
/// Loads the main scene in the background from the preloader scene, holding activation until it is allowed.
/// </summary>
public sealed class BootLoader : Behaviour
{
    private SceneLoadOperation? _operation;
    private float _lastReported = -1f;

    /// <summary>Activation waits until this returns true (the services decide when the main scene may take over).</summary>
    public Func<bool> MayActivate { get; set; } = static () => true;

    public float Progress => _operation?.Progress ?? 0f;

    protected override void Start()
    {
        _operation = SceneManager.LoadSceneAsync(GameScenes.MainSceneIndex);
        if (_operation is not null)
            _operation.AllowSceneActivation = false;
    }

    protected override void Update()
    {
        if (_operation is null)
            return;
        if (_operation.Progress >= _lastReported + 0.1f)
        {
            _lastReported = _operation.Progress;
            Log.Debug($"BootLoader: main scene {_operation.Progress:P0} loaded.");
        }
        if (!_operation.AllowSceneActivation && MayActivate())
            _operation.AllowSceneActivation = true;
    }
}
