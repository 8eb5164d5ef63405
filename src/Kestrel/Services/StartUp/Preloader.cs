using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// Start-up progress and the background load of the main scene. Progress is 45 % services, 50 % scene loading
/// and 5 % for the unblocking of scene activation; the scene activates once it has loaded and is unblocked. A scene
/// built in steps gives half of its 50 % to the build, which moves the bar a step a frame.
/// </summary>
public class Preloader : Behaviour
{
    /// <summary>Build index of the scene the game plays in.</summary>
    public const int MainSceneBuildIndex = 1;

    private float _progress;
    private float _servicesLoadingProgress;
    private SceneLoadOperation? _asyncOperation;
    private bool _sceneActivationUnlocked;

    public event Action<float>? ProgressChanged;

    public float Progress => _progress;

    public bool SceneActivationUnlocked => _sceneActivationUnlocked;

    /// <summary>The background load of the main scene, or null before it started.</summary>
    public SceneLoadOperation? LoadOperation => _asyncOperation;

    public void AddServicesLoadingProgress(float value)
    {
        _servicesLoadingProgress += value;
        UpdateProgress();
    }

    public void UnblockSceneActivation()
    {
        _sceneActivationUnlocked = true;
        UpdateProgress();
    }

    public void LoadMainScene()
    {
        if (_asyncOperation is not null)
            return;
        _asyncOperation = SceneManager.LoadSceneAsync(MainSceneBuildIndex);
        if (_asyncOperation is null)
        {
            Log.Error("Preloader: the main scene could not be loaded; staying on the preloader.", this);
            return;
        }
        _asyncOperation.AllowSceneActivation = false;
        StartCoroutine(LoadSceneCoroutine());
    }

    public void Show()
    {
        UpdateProgress();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        // The first start-up steps run before this component is active; their progress shows once it is.
        UpdateProgress();
    }

    private IEnumerator LoadSceneCoroutine()
    {
        var operation = _asyncOperation!;
        while (!operation.IsDone)
        {
            UpdateProgress();
            if (_sceneActivationUnlocked && operation.Progress >= 0.9f)
                operation.AllowSceneActivation = true;
            yield return null;
        }
        UpdateProgress();
        var payload = new Dictionary<string, object>
        {
            ["seconds"] = (float)Time.RealTimeSinceStartup,
            ["remote_config_fetch_completed"] = ServiceProvider.RemoteConfig is { } remote && remote.FetchCompleted,
        };
        ServiceProvider.Analytics?.SendEvent("loading_finished", payload);
        Hide();
    }

    private void UpdateProgress()
    {
        if (!IsActiveAndEnabled)
            return;
        var services = MathHelpers.RescaleValue(_servicesLoadingProgress, 0f, 1f, 0f, 0.45f);
        var load = _asyncOperation?.Progress ?? 0f;
        // A load reports 0.9 once loaded; one built in steps then climbs to 1 as it builds.
        var scene = _asyncOperation is { BuildsInSteps: true }
            ? MathHelpers.RescaleValue(MathF.Min(load, 0.9f), 0f, 0.9f, 0f, 0.25f) + MathHelpers.RescaleValue(MathF.Max(load, 0.9f), 0.9f, 1f, 0f, 0.25f)
            : MathHelpers.RescaleValue(load, 0f, 0.9f, 0f, 0.5f);
        var unblock = _sceneActivationUnlocked ? 0.05f : 0f;
        // Rounded so that the three full parts add up to exactly 1 despite float steps like 0.1.
        var sum = MathF.Round(services + scene + unblock, 5);
        // Progress only moves forward, so a view never sees the bar jump back.
        _progress = MathF.Max(_progress, MathF.Min(1f, sum));
        ProgressChanged?.Invoke(_progress);
    }
}
