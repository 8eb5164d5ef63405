using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The carpet every stage of a level works on. It picks its look (a texture and a camera background colour that
/// suits it) when created, scatters the small dirt items over itself, swaps its materials for a flat silhouette
/// while the dirt mask is drawn, and offers the timed animations the states string together (roll out, dust,
/// roll in, flash, win sparkles). It also carries the anchors other stages need: placeholders for the objects
/// standing on it, the foam volume and target fill, its bottom point for shelving, and its area calculator.
/// </summary>
public sealed partial class Carpet : Behaviour
{
    /// <summary>Float parameter of the carpet's state machine that scales the roll clips; 0 freezes the pose.</summary>
    public const string AnimationSpeedMultiplierParam = "speedMultiplier";

    /// <summary>Trigger that unrolls the carpet (from rolled up to lying flat).</summary>
    public const string RollOutTrigger = "RollOut";

    /// <summary>Trigger that rolls the carpet up; also the name of the roll-up state on layer 0.</summary>
    public const string RollInTrigger = "RollIn";

    public const string RollInState = "RollIn";

    /// <summary>Float property of the carpet's shader that blends the whole carpet toward white.</summary>
    public const string FadeToWhiteProperty = "_FadeToWhite";

    /// <summary>Float property of the carpet shader: where a band of light crosses the carpet (0 before, 1 past it).</summary>
    public const string ShineSweepProperty = "_ShineSweep";

    /// <summary>Seconds of the unroll clip at speed 1.</summary>
    public const float RollOutLength = 0.8f;

    /// <summary>The little hop the carpet makes as its last edge lands: height and time.</summary>
    public const float LandingHop = 0.06f;
    public const float LandingHopTime = 0.22f;

    private CarpetTextureParameters[] _carpetTextures = System.Array.Empty<CarpetTextureParameters>();
    private ParticleSystem? _dustParticles;
    private GameObject? _shineParticles;
    private Collider? _collider;
    private Transform[] _carpet3dObjectPlaceholders = System.Array.Empty<Transform>();
    private float _minRadiusToTestIfObjectInside;
    private float _elementsPlacementMaxRadius;
    private float _elementsPlacementRadiusStep = 1f;
    private int _elementsNumberPerRadiusStep = 1;
    private Transform? _carpetBottom;
    private Renderer? _carpetRenderer;
    private float _ghostTime = 0.25f;
    private Ease _ghostEase = Ease.InOutSine;
    private ParticleSystem? _winSparkles;
    private CarpetSquareCalculationHelper? _carpetSquareCalculationHelper;
    private Collider? _bubblesTrigger;
    private Vector2 _minDirtPosition;
    private Vector2 _maxDirtPosition;
    private float _bubblesTargetFill = 0.7f;
    private Engine.Color _backgroundColor = Engine.Color.White;
    private Animator? _carpetAnimator;
    private readonly List<Material?> _savedMaterials = new();

    /// <summary>A texture variant of a carpet template and the camera background colours that suit it.</summary>
    public sealed class CarpetTextureParameters
    {
        public CarpetTextureParameters(Texture texture, params Engine.Color[] compatibleBackgroundColors)
        {
            Texture = texture;
            CompatibleBackgroundColors = compatibleBackgroundColors;
        }

        public Texture Texture { get; }

        /// <summary>At least one colour.</summary>
        public Engine.Color[] CompatibleBackgroundColors { get; }
    }

    // ---- Template set-up (fixed per template) -------------------------------------------------------------

    public CarpetTextureParameters[] CarpetTextures
    {
        get => _carpetTextures;
        set => _carpetTextures = value ?? System.Array.Empty<CarpetTextureParameters>();
    }

    public ParticleSystem? DustParticles { get => _dustParticles; set => _dustParticles = value; }

    public GameObject? ShineParticles { get => _shineParticles; set => _shineParticles = value; }

    public Transform[] ObjectPlaceholders
    {
        get => _carpet3dObjectPlaceholders;
        set => _carpet3dObjectPlaceholders = value ?? System.Array.Empty<Transform>();
    }

    public float MinRadiusToTestIfObjectInside { get => _minRadiusToTestIfObjectInside; set => _minRadiusToTestIfObjectInside = value; }

    public float ElementsPlacementMaxRadius { get => _elementsPlacementMaxRadius; set => _elementsPlacementMaxRadius = value; }

    public float ElementsPlacementRadiusStep { get => _elementsPlacementRadiusStep; set => _elementsPlacementRadiusStep = value; }

    public int ElementsNumberPerRadiusStep { get => _elementsNumberPerRadiusStep; set => _elementsNumberPerRadiusStep = value; }

    public Transform? CarpetBottom { get => _carpetBottom; set => _carpetBottom = value; }

    public Renderer? CarpetRenderer { get => _carpetRenderer; set => _carpetRenderer = value; }

    public float GhostTime { get => _ghostTime; set => _ghostTime = value; }

    public Ease GhostEase { get => _ghostEase; set => _ghostEase = value; }

    public ParticleSystem? WinSparkles { get => _winSparkles; set => _winSparkles = value; }

    public CarpetSquareCalculationHelper? SquareCalculationHelper
    {
        get => _carpetSquareCalculationHelper;
        set => _carpetSquareCalculationHelper = value;
    }

    /// <summary>Kept with the template; no operation reads them.</summary>
    public Vector2 MinDirtPosition { get => _minDirtPosition; set => _minDirtPosition = value; }

    public Vector2 MaxDirtPosition { get => _maxDirtPosition; set => _maxDirtPosition = value; }

    // ---- Read by the stages ------------------------------------------------------------------------------

    public float BubblesTargetFill { get => _bubblesTargetFill; set => _bubblesTargetFill = value; }

    public Collider? BubblesTrigger { get => _bubblesTrigger; set => _bubblesTrigger = value; }

    /// <summary>The carpet's physical body; objects on the carpet stand on the top of its bounds.</summary>
    public Collider? Collider { get => _collider; set => _collider = value; }

    /// <summary>Camera background colour chosen for this carpet.</summary>
    public Engine.Color BackgroundColor => _backgroundColor;

    public Vector3 CarpetBottomPosition => _carpetBottom is not null ? _carpetBottom.Position : Transform.Position;

    /// <summary>World bounds of the carpet mesh (its deformed shape while it rolls).</summary>
    public Bounds CarpetBounds => _carpetRenderer is not null ? _carpetRenderer.Bounds : new Bounds(Transform.Position, default);

    /// <summary>Name of the texture currently on the carpet's material.</summary>
    public string Color => _carpetRenderer?.SharedMaterial?.MainTexture?.Name ?? string.Empty;

    /// <summary>The carpet's animation state machine, found among its children at creation.</summary>
    public Animator? CarpetAnimator => _carpetAnimator;

    /// <summary>The shared texture counter (every carpet of every shape advances it); for tests.</summary>
    internal static int TextureIndex
    {
        get => TextureTurns.Next;
        set => TextureTurns.Next = value;
    }

    // The counter belongs to a run: a new world (a test's) starts at the first texture again.
    private static Turns TextureTurns => EngineLoop.Current.GetOrCreate(static () => new Turns());

    private sealed class Turns
    {
        public int Next;
    }

    protected override void Awake()
    {
        if (_carpetTextures.Length > 0)
        {
            var turns = TextureTurns;
            var entry = _carpetTextures[turns.Next % _carpetTextures.Length];
            turns.Next++;
            var material = _carpetRenderer?.Material;
            if (material is not null)
                material.MainTexture = entry.Texture;
            var colours = entry.CompatibleBackgroundColors;
            if (colours.Length > 0)
                _backgroundColor = colours[SharedRandom.Range(0, colours.Length)];
            else
                Log.Error("Carpet: a texture entry has no compatible background colour.", this);
        }
        else
        {
            Log.Error("Carpet: the template has no textures.", this);
        }
        _carpetAnimator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>The carpet's area from its shape's calculator (0 without one).</summary>
    public float GetSquare() => _carpetSquareCalculationHelper?.GetSquare() ?? 0f;

    /// <summary>Placeholder <paramref name="index"/> modulo the number of placeholders.</summary>
    public Transform Get3dObjectPlaceholder(int index)
    {
        var count = _carpet3dObjectPlaceholders.Length;
        if (count == 0)
        {
            Log.Error("Carpet: objects are placed on a carpet without placeholders; using its centre.", this);
            return Transform;
        }
        return _carpet3dObjectPlaceholders[((index % count) + count) % count];
    }

    /// <summary>Fires the unroll: with the speed multiplier at 0 the carpet stays rolled until it is raised.</summary>
    public void SetRolloutState() => _carpetAnimator?.SetTrigger(RollOutTrigger);

    public void SetRollSpeed(float speed) => _carpetAnimator?.SetFloat(AnimationSpeedMultiplierParam, speed);

    /// <summary>Jumps to the roll-up at a normalized time (0..1); with the speed at 0 this scrubs it.</summary>
    public void PlayRoll(float normalizedTime) => _carpetAnimator?.Play(RollInState, 0, Math.Clamp(normalizedTime, 0f, 1f));

    public void ShowWinSparkles()
    {
        if (_winSparkles is null)
            return;
        _winSparkles.GameObject.SetActive(true);
        _winSparkles.Play();
    }

    public void HideWinSparkles() => _winSparkles?.Stop();

    /// <summary>
    /// Sets the speed multiplier, waits while the carpet unrolls (<see cref="RollOutLength"/> over the speed), then
    /// lets it land with a small hop that ends exactly where it lay.
    /// </summary>
    public IEnumerator WaitRollOutAnimation(float overrideSpeed)
    {
        SetRollSpeed(overrideSpeed);
        yield return new WaitForSeconds(RollOutLength / MathF.Max(overrideSpeed, 0.01f));
        var y = Transform.Position.Y;
        yield return Transform.DOMoveY(y + LandingHop, LandingHopTime * 0.4f).SetEase(Ease.OutQuad).WaitForCompletion();
        yield return Transform.DOMoveY(y, LandingHopTime * 0.6f).SetEase(Ease.OutBounce).WaitForCompletion();
    }

    /// <summary>
    /// A band of light sweeps once across the carpet and is gone at its end. A pooled tween with a static end
    /// callback: starting it makes no sequence.
    /// </summary>
    public TweenHandle SweepShine(float seconds)
    {
        var material = _carpetRenderer?.SharedMaterial;
        if (material is null)
            return default;
        material.SetFloat(ShineSweepProperty, 0f);
        return PooledTweens.Float(material, static m => ((Material)m).GetFloat(ShineSweepProperty), static (m, v) => ((Material)m).SetFloat(ShineSweepProperty, v), 1f, seconds)
            .SetEase(Ease.InOutQuad)
            .OnComplete(static m => ((Material)m!).SetFloat(ShineSweepProperty, 0f), material);
    }

    /// <summary>Plays the landing dust puff and waits 0.37 s; ends at once without one.</summary>
    public IEnumerator WaitDustAnimation()
    {
        if (_dustParticles is null)
            yield break;
        _dustParticles.Play();
        yield return WaitForSeconds.Of(0.37f);
    }

    /// <summary>Fires the roll-up and waits 1.1 s.</summary>
    public IEnumerator WaitRollInAnimation()
    {
        _carpetAnimator?.SetTrigger(RollInTrigger);
        yield return WaitForSeconds.Of(1.1f);
    }

    /// <summary>Switches the shine on and waits 2 s.</summary>
    public IEnumerator ShowShineAnimation()
    {
        _shineParticles?.SetActive(true);
        yield return WaitForSeconds.Of(2f);
    }

    /// <summary>
    /// Flashes the carpet white and lifts it a little, out and back, then ends. In calm mode the flash is a soft fade
    /// to a pale tint, slower, and the lift smaller.
    /// </summary>
    public IEnumerator ShowFlashEffect()
    {
        var calm = PlayerData.CalmMode;
        var time = calm ? _ghostTime * CalmFlashSlowdown : _ghostTime;
        var material = _carpetRenderer?.SharedMaterial;
        if (material is not null)
        {
            PooledTweens.Float(material, static m => ((Material)m).GetFloat(FadeToWhiteProperty), static (m, v) => ((Material)m).SetFloat(FadeToWhiteProperty, v), calm ? CalmFlashPeak : 1f, time)
                .SetEase(calm ? Ease.InOutSine : _ghostEase).SetLoops(2, LoopType.Yoyo);
        }
        var lift = Transform.TweenMoveY(Transform.Position.Y + (calm ? CalmLift : 0.5f), time).SetEase(_ghostEase).SetLoops(2, LoopType.Yoyo);
        yield return lift.WaitForCompletion();
    }

    // Calm mode: how far toward white the flash goes, how much slower it is, and how high the carpet lifts.
    private const float CalmFlashPeak = 0.3f;
    private const float CalmFlashSlowdown = 2.4f;
    private const float CalmLift = 0.15f;
}
