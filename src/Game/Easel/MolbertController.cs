using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The easel: its animation state machine shows, hides, paints, washes and shakes it; it holds the picture, the
/// masks and the active blot, runs the blot's scratch engine every frame and raises <see cref="Finished"/> when the
/// blot has been scratched away. Its operations are called by the scene's buttons and animation events.
/// </summary>
public sealed class MolbertController : Behaviour
{
    public const float FillmentPathTrought = 0.1f;
    public const float BlotFadeSeconds = 0.3f;

    /// <summary>Editor-set: the easel's animation state machine.</summary>
    public Animator? _animator;

    /// <summary>Editor-set: the brush stamp; its width is the brush diameter in mask texels.</summary>
    public Texture? _brush;

    /// <summary>Editor-set: the picture shown on the easel.</summary>
    public SpriteRenderer? _pictureDummy;

    /// <summary>Editor-set: the mask over the picture.</summary>
    public SpriteRenderer? _pictureMask;

    /// <summary>Editor-set: the mask pictures for painting and for washing.</summary>
    public Sprite? _darwingMask;

    public Sprite? _washingMask;

    /// <summary>Editor-set: the blots of the scene (kept for the scene; nothing here reads them).</summary>
    public List<SpriteRenderer> _blots = new();

    /// <summary>Editor-set: holds the sprite of the picture to paint.</summary>
    public GameObject? _paintObject;

    private MolbertScratching? _scratching;
    private SpriteRenderer? _activeBlot;

    /// <summary>The active blot has been scratched away.</summary>
    public event Action? Finished;

    /// <summary>The scratch engine of the active blot, or null when there is none.</summary>
    public MolbertScratching? Scratching => _scratching;

    public SpriteRenderer? ActiveBlot => _activeBlot;

    public bool ScratchingEnabled
    {
        get => _scratching?.ScratchingEnabled ?? false;
        set
        {
            if (_scratching is null)
                return;
            _scratching.ScratchingEnabled = value;
            _scratching.ResetDrawing();
        }
    }

    /// <summary>Where effects over the picture start: the picture's world position.</summary>
    public Vector3 ParticlePivot => _pictureDummy != null ? _pictureDummy.Transform.Position : Transform.Position;

    /// <summary>Makes <paramref name="blot"/> the active blot and starts scratching it with a fresh engine.</summary>
    public void SetActivePicture(SpriteRenderer blot)
    {
        _scratching?.Release();
        _activeBlot = blot;
        var scratching = new MolbertScratching();
        _scratching = scratching;
        CreateBlot();
        ScratchingEnabled = true;
        scratching.FinishClear += () =>
        {
            if (!ReferenceEquals(_scratching, scratching))
                return;
            ScratchingEnabled = false;
            _scratching = null;
            Finished?.Invoke();
        };
    }

    public void CreateBlot()
    {
        if (_scratching is null || _activeBlot == null || _brush is null)
            return;
        _scratching.CreateMaskTexture(_activeBlot, _brush);
    }

    /// <summary>The picture shows the sprite of the first sprite renderer under the paint object, mirrored relative to it.</summary>
    public void SetPicture()
    {
        var source = _paintObject != null ? _paintObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true) : null;
        if (source is null || _pictureDummy == null)
            return;
        _pictureDummy.Sprite = source.Sprite;
        _pictureDummy.FlipX = !source.FlipX;
    }

    /// <summary>Fades the active blot out over 0.3 s of game time, then hides it with its colour back to white.</summary>
    public IEnumerator BlotFade()
    {
        var blot = _activeBlot;
        if (blot == null)
            yield break;
        var elapsed = 0f;
        while (elapsed < BlotFadeSeconds)
        {
            blot.Color = new Color(1f, 1f, 1f, 1f - elapsed / BlotFadeSeconds);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        blot.Color = Color.White;
        blot.GameObject.SetActive(false);
    }

    public void ShowBlot()
    {
        if (_activeBlot != null)
            _activeBlot.GameObject.SetActive(true);
    }

    public void HideBlot()
    {
        if (_activeBlot != null)
            _activeBlot.GameObject.SetActive(false);
    }

    /// <summary>Waits frame by frame while more than a tenth of the active blot is left.</summary>
    public IEnumerator WaitPictureCleared()
    {
        while (_scratching is { } scratching && scratching.GetFillAmount() > FillmentPathTrought)
            yield return null;
    }

    public void Show() => _animator?.SetTrigger(MolbertAnimation.ShowTrigger);

    public void Hide() => _animator?.SetTrigger(MolbertAnimation.HideTrigger);

    public void Paint() => _animator?.SetTrigger(MolbertAnimation.PaintTrigger);

    public void WashAndPaint() => _animator?.SetTrigger(MolbertAnimation.WashAndPaintTrigger);

    public void Wash() => _animator?.SetTrigger(MolbertAnimation.WashTrigger);

    public void Shake() => _animator?.SetTrigger(MolbertAnimation.WinTrigger);

    public void SetLevelFinishedFlag() => _animator?.SetBool(MolbertAnimation.FinishLevelBool, true);

    public void SetDrawingMask()
    {
        if (_pictureMask == null)
            return;
        _pictureMask.Sprite = _darwingMask;
        EaselShaders.EnsureRegistered();
        if (_pictureMask.SharedMaterial is { } material && Shader.Find(EaselShaders.SpriteMaskColorOff) is { } colorOff)
            material.Shader = colorOff;
    }

    public void SetWashingMask()
    {
        if (_pictureMask != null)
            _pictureMask.Sprite = _washingMask;
    }

    protected override void Update() => _scratching?.Update();

    protected override void OnDestroy()
    {
        _scratching?.Release();
        _scratching = null;
    }
}
