using System.Collections;
using System.Numerics;
using Engine;
using Kestrel.UI.Core;

/// <summary>
/// After a lost vacuuming stage: the lose window, and once the player has closed it the carpet slides out taking
/// the dirt layer and the small dirt items along; those two come back to their places hidden, and the carpet is
/// destroyed. The flow then replays the same level.
/// </summary>
public sealed class LoseGameState : GameState
{
    /// <summary>How far the carpet slides along x, and how long it takes.</summary>
    public const float SlideDistance = 30f;
    public const float SlideTime = 0.5f;

    private LoseWindow? _loseWindow;
    private GameObject? _smallItemsParent;
    private GameObject? _dirtPlane;
    private Transform? _carpetTargetPosition;

    public LoseWindow? LoseWindow { get => _loseWindow; set => _loseWindow = value; }

    /// <summary>Parent of the small dirt items; its own x axis points along world −x, so a move back undoes the slide.</summary>
    public GameObject? SmallItemsParent { get => _smallItemsParent; set => _smallItemsParent = value; }

    /// <summary>The dirt layer; oriented like the small items' parent.</summary>
    public GameObject? DirtPlane { get => _dirtPlane; set => _dirtPlane = value; }

    /// <summary>Kept with the scene set-up; no step reads it.</summary>
    public Transform? CarpetTargetPosition { get => _carpetTargetPosition; set => _carpetTargetPosition = value; }

    /// <summary>Losses seen in this run.</summary>
    public int Losses { get; private set; }

    protected override void Awake()
    {
        if (_loseWindow is null)
            Log.Error("LoseGameState: no lose window is set; a loss goes straight to the replay.", this);
        else
            WindowsManager.Instance.RegisterWindow(_loseWindow);
    }

    protected override void OnStateActivated(LevelData currentLevelData)
    {
        Losses++;
        var shown = _loseWindow is not null && WindowsManager.Instance.ShowWindow<LoseWindow>();
        StartCoroutine(WaitLoseWindowClose(currentLevelData, shown));
    }

    private IEnumerator WaitLoseWindowClose(LevelData levelData, bool shown)
    {
        if (shown)
        {
            // Behind a window that is still hiding, the lose window waits in the queue before it is on the screen.
            while (!_loseWindow!.OnScreen && WindowsManager.Instance.QueuedCount > 0)
                yield return null;
            while (_loseWindow.OnScreen)
                yield return null;
        }

        var carpets = levelData.InstantiatedCarpets;
        if (carpets.Count > 0 && carpets[^1] is { IsDestroyed: false } carpet)
        {
            var carpetTransform = carpet.Transform;
            _smallItemsParent?.Transform.SetParent(carpetTransform, worldPositionStays: true);
            _dirtPlane?.Transform.SetParent(carpetTransform, worldPositionStays: true);
            yield return carpetTransform.DOMoveX(carpetTransform.Position.X + SlideDistance, SlideTime)
                .SetEase(Ease.Linear).WaitForCompletion();

            _smallItemsParent?.Transform.SetParent(null, worldPositionStays: true);
            if (_dirtPlane is not null)
            {
                _dirtPlane.Transform.SetParent(null, worldPositionStays: true);
                _dirtPlane.SetActive(false);
                _dirtPlane.Transform.Translate(new Vector3(SlideDistance, 0f, 0f), Space.Self);
            }
            _smallItemsParent?.Transform.Translate(new Vector3(SlideDistance, 0f, 0f), Space.Self);
        }
        else
        {
            Log.Warning("LoseGameState: the lost level has no carpet to slide out.", this);
            _dirtPlane?.SetActive(false);
        }
        _smallItemsParent?.SetActive(false);

        foreach (var each in carpets)
        {
            if (each != null && !each.IsDestroyed)
                Destroy(each.GameObject);
        }
        carpets.Clear();
        _stateFinished = true;
    }
}
