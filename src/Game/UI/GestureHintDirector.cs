using System.Numerics;
using Engine;

/// <summary>
/// Teaches each stage's gesture the first time it is met: while a stage waits for the player and its hint was never
/// seen, the hint shows over the carpet; once the player has made a little progress it fades and is stored as seen.
/// Near the end of a stage, after a few seconds without progress, soft rings mark where dirt or foam is left, until
/// progress moves again. It only watches the stages and draws; it never changes what they count or how they end.
/// </summary>
public sealed class GestureHintDirector : Behaviour
{
    /// <summary>Progress past the start that counts as having done the gesture.</summary>
    public const float LearnedShare = 0.04f;

    /// <summary>From this progress on a stage is near its end.</summary>
    public const float NearEnd = 0.85f;

    /// <summary>Seconds without progress, near the end, before what is left is marked.</summary>
    public const float StuckDelay = 4f;

    private GestureHint _stage;
    private bool _teaching;
    private float _startProgress;
    private float _lastProgress;
    private float _still;
    private bool _marking;
    private readonly Vector2[] _markerPoints = new Vector2[3];

    public MainController? Controller { get; set; }

    public GameplayGameState? Gameplay { get; set; }

    public VacuumCleanerController? Vacuum { get; set; }

    public FoamThrowerController? Thrower { get; set; }

    public FoamCleanerController? FoamCleaner { get; set; }

    public ParticlesHandler? Foam { get; set; }

    public RollCarpetGameState? Roll { get; set; }

    public LevelProgressIconsGroup? Header { get; set; }

    public Camera? GameCamera { get; set; }

    public GestureHintView? View { get; set; }

    /// <summary>The stage whose gesture is being played now.</summary>
    public GestureHint Stage => _stage;

    protected override void Update()
    {
        var stage = CurrentStage();
        if (stage != _stage)
            Enter(stage);
        if (stage == GestureHint.None)
            return;

        var progress = Progress(stage);
        if (_teaching && progress >= _startProgress + LearnedShare)
        {
            _teaching = false;
            GestureHints.MarkSeen(stage);
            View?.Hide();
        }

        if (progress > _lastProgress + 1e-5f)
        {
            _lastProgress = progress;
            _still = 0f;
            if (_marking)
            {
                _marking = false;
                View?.HideMarkers();
            }
            return;
        }
        _still += Time.DeltaTime;
        if (!_marking && !_teaching && progress >= NearEnd && _still >= StuckDelay)
            MarkWhatIsLeft(stage);
    }

    private void Enter(GestureHint stage)
    {
        _stage = stage;
        _marking = false;
        _still = 0f;
        View?.Hide();
        View?.HideMarkers();
        if (stage == GestureHint.None)
        {
            _teaching = false;
            return;
        }
        _startProgress = _lastProgress = Progress(stage);
        _teaching = !GestureHints.HasSeen(stage);
        if (_teaching && CarpetOnScreen() is { } area)
            View?.Show(stage, area);
    }

    private GestureHint CurrentStage()
    {
        var state = Controller?.GameStateController?.CurrentGameState;
        return state switch
        {
            GameplayGameState when Vacuum is { Enabled: true } => GestureHint.Vacuum,
            BubbleShootingGameState when Thrower is { Enabled: true } => GestureHint.Spray,
            FoamCleaningGameState when FoamCleaner is { Enabled: true } => GestureHint.Wipe,
            RollCarpetGameState roll when roll.WaitingForSwipe => GestureHint.Roll,
            _ => GestureHint.None,
        };
    }

    private float Progress(GestureHint stage) => stage == GestureHint.Roll
        ? Roll?.RollProgress ?? 0f
        : Header?.Progress ?? 0f;

    /// <summary>The current carpet's box on the screen.</summary>
    private Rect? CarpetOnScreen()
    {
        var data = Controller?.GameStateController?.CurrentLevelData;
        var camera = GameCamera ?? Camera.Main;
        if (data is null || camera is null || data.InstantiatedCarpets.Count == 0)
            return null;
        var index = Math.Clamp(data.CurrentCarpetIndex, 0, data.InstantiatedCarpets.Count - 1);
        var carpet = data.InstantiatedCarpets[index];
        if (carpet is null || carpet.IsDestroyed)
            return null;
        var b = carpet.CarpetBounds;
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void MarkWhatIsLeft(GestureHint stage)
    {
        var camera = GameCamera ?? Camera.Main;
        if (camera is null || View is null)
            return;
        Span<Vector3> spots = stackalloc Vector3[3];
        var found = stage switch
        {
            GestureHint.Vacuum => Gameplay?.FindDirtLeft(spots) ?? 0,
            GestureHint.Wipe => FoamLeft(spots),
            _ => 0,
        };
        if (found == 0)
            return;
        for (var i = 0; i < found; i++)
        {
            var p = camera.WorldToScreenPoint(spots[i]);
            _markerPoints[i] = new Vector2(p.X, p.Y);
        }
        View.ShowMarkers(_markerPoints.AsSpan(0, found));
        _marking = true;
    }

    /// <summary>Up to three bubbles still on the carpet, far apart from each other.</summary>
    private int FoamLeft(Span<Vector3> spots)
    {
        var bubbles = Foam?.GetSpawnedParticles();
        if (bubbles is null || bubbles.Length == 0)
            return 0;
        spots[0] = bubbles[0].Position;
        var found = 1;
        while (found < spots.Length)
        {
            // The bubble farthest from the spots so far: leftovers in different corners get a mark each.
            var best = -1;
            var bestDistance = 0.25f;
            for (var i = 0; i < bubbles.Length; i++)
            {
                var nearest = float.MaxValue;
                for (var s = 0; s < found; s++)
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(bubbles[i].Position, spots[s]));
                if (nearest > bestDistance)
                {
                    bestDistance = nearest;
                    best = i;
                }
            }
            if (best < 0)
                break;
            spots[found++] = bubbles[best].Position;
        }
        return found;
    }
}
