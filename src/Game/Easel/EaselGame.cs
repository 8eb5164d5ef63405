/*
 * Runs the easel scene as a small state machine held in Mode. Start subscribes to the easel's
 * Finished event and starts the arrival, and StartBlot then hands a blot to the easel for
 * scratching. Finished leads to Clean; the paint press leads to Painting from either Scratching or
 * Clean. Wash and next go back through Changing in a coroutine that ends in StartBlot. Update only
 * polls CleanProgress for the bar, so no other step has to refresh it.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>The easel's modes: waiting for the easel, scratching a blot, the picture clean, painting on it.</summary>
public enum EaselMode
{
    /// <summary>
    /// The zero value, so presses are ignored before Start has run as well as during an arrival, a
    /// wash or a change of picture.
    /// </summary>
    Changing = 0,
    Scratching = 1,
    Clean = 2,
    Painting = 3,
}

/// <summary>
/// The easel scene's wiring: it brings the easel in with a blot over its picture, follows the scratching with a
/// progress bar, celebrates a clean picture (the easel shakes, "win"), and answers the paint, wash and next
/// buttons by calling the easel's operations. Everything it shows is handed over by the scene.
/// </summary>
public sealed class EaselGame : Behaviour
{
    /// <summary>
    /// Slightly longer than the easel's 0.55 s show clip, so the blot starts on an easel at rest;
    /// HideSeconds likewise outlasts the 0.3 s hide clip.
    /// </summary>
    public const float ShowSeconds = 0.6f;
    public const float HideSeconds = 0.4f;

    public MolbertController? _easel;
    public SpriteRenderer? _blot;
    public PaintingTexture? _paintLayer;

    /// <summary>The renderer under the easel's paint object that holds the picture to show next.</summary>
    public SpriteRenderer? _pictureHolder;

    public List<Sprite> _pictures = new();
    public List<Sprite> _blotSprites = new();
    public Sprite? _paintSheet;

    /// <summary>The picture mask's material, given its own colours back while washing.</summary>
    public Material? _pictureMaskMaterial;

    public Image? _progressFill;
    public Text? _progressLabel;
    public Text? _status;
    public RectTransform? _winBanner;
    public GameObject? _palette;
    public List<ParticleSystem> _confetti = new();
    public string? _winSound;

    private int _picture;
    /// <summary>
    /// Advances separately from _picture: a wash can bring a new blot to the same picture.
    /// StartBlot takes the remainder by the number of sprites.
    /// </summary>
    private int _blotIndex;
    private static readonly string[] _percentTexts = Enumerable.Range(0, 101).Select(p => $"{p}% clean").ToArray();
    /// <summary>
    /// Below any real progress, so the first Update fills the bar even at 0; _shownPercent does the
    /// same for the label.
    /// </summary>
    private float _shownProgress = -1f;
    private int _shownPercent = -1;

    public EaselMode Mode { get; private set; }

    public int PictureIndex => _picture;

    /// <summary>Share of the current blot scratched away, 0 to 1 (1 once the picture counts as clean).</summary>
    public float CleanProgress
    {
        get
        {
            if (Mode is EaselMode.Clean or EaselMode.Painting)
                return 1f;
            var scratching = _easel?.Scratching;
            if (scratching is null)
                return 0f;
            // The blot counts as clean with a tenth still left, so the scale is stretched to reach
            // 1 there: a fill of 0.55 gives 0.45 / 0.9 = 0.5. The clamp also keeps the percent
            // within the 101 label texts.
            return Math.Clamp((1f - scratching.GetFillAmount()) / (1f - MolbertController.FillmentPathTrought), 0f, 1f);
        }
    }

    public void PressPaint()
    {
        if (Mode is EaselMode.Changing or EaselMode.Painting || _easel == null)
            return;
        if (Mode == EaselMode.Scratching)
        {
            // Painting over a blot washes it off first.
            _easel.ScratchingEnabled = false;
            _easel.WashAndPaint();
            StartCoroutine(_easel.BlotFade());
        }
        else
        {
            _easel.Paint();
        }
        _easel.SetDrawingMask();
        ShowBanner(false);
        SetPainting(true);
        Mode = EaselMode.Painting;
        Say("Paint with your finger!");
    }

    public void PressWash()
    {
        if (Mode == EaselMode.Changing || _easel == null)
            return;
        StartCoroutine(WashRoutine());
    }

    public void PressNext()
    {
        if (Mode == EaselMode.Changing || _easel == null)
            return;
        StartCoroutine(NextRoutine());
    }

    /// <summary>The colour the finger paints with from now on.</summary>
    public void ChoosePaint(Color color)
    {
        if (_paintLayer != null)
            _paintLayer._paintColor = color;
    }

    protected override void Start()
    {
        if (_easel == null)
            return;
        _easel.Finished += OnBlotFinished;
        SetPainting(false);
        ShowBanner(false);
        StartCoroutine(ArriveRoutine());
    }

    protected override void Update()
    {
        var progress = CleanProgress;
        // Compares with the value last shown, not last frame's, so slow scratching adds up until
        // it passes the threshold.
        if (MathF.Abs(progress - _shownProgress) < 0.001f)
            return;
        _shownProgress = progress;
        if (_progressFill != null)
            _progressFill.FillAmount = progress;
        // The label changes with whole percents only, from texts made once.
        var percent = (int)MathF.Round(progress * 100);
        if (_progressLabel != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            _progressLabel.Value = _percentTexts[percent];
        }
    }

    /// <summary>
    /// Undoes Start's subscription, so an easel that outlives this object no longer calls into it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_easel != null)
            _easel.Finished -= OnBlotFinished;
    }

    private IEnumerator ArriveRoutine()
    {
        Mode = EaselMode.Changing;
        ShowPicture();
        _easel!.Show();
        yield return new WaitForSeconds(ShowSeconds);
        StartBlot();
    }

    private IEnumerator WashRoutine()
    {
        Mode = EaselMode.Changing;
        var easel = _easel!;
        easel.ScratchingEnabled = false;
        easel.Wash();
        easel.SetWashingMask();
        // SetDrawingMask puts a shader that draws no colour on the mask's shared material; the
        // default sprite shader lets the washing mask show.
        if (_pictureMaskMaterial is not null && Shader.Find(Shader.SpritesDefaultName) is { } sprites)
            _pictureMaskMaterial.Shader = sprites;
        SetPainting(false);
        _paintLayer?.HideTexture();
        Say("Splash! Scrub it clean again.");
        // Outlasts the 0.3 s BlotFade, so a fade begun just before the press has hidden the old
        // blot before the check below and cannot hide the new one.
        yield return new WaitForSeconds(0.5f);
        ResetPaint();
        // A blot already scratched off or painted over is inactive by now and the next one
        // follows; washing in mid-scratch brings the same blot back whole.
        if (easel.ActiveBlot == null || !easel.ActiveBlot.GameObject.ActiveSelf)
            _blotIndex++;
        StartBlot();
    }

    private IEnumerator NextRoutine()
    {
        Mode = EaselMode.Changing;
        var easel = _easel!;
        easel.ScratchingEnabled = false;
        SetPainting(false);
        ShowBanner(false);
        easel.Hide();
        yield return new WaitForSeconds(HideSeconds);
        // Changed only after the hide wait, while the easel is out of view. With three pictures, 2
        // wraps to 0; an empty list must not reach the remainder.
        _picture = _pictures.Count == 0 ? 0 : (_picture + 1) % _pictures.Count;
        _blotIndex++;
        ShowPicture();
        ResetPaint();
        easel.Show();
        yield return new WaitForSeconds(ShowSeconds);
        StartBlot();
    }

    /// <summary>
    /// The holder gets its sprite first because SetPicture copies from the renderer under the paint
    /// object.
    /// </summary>
    private void ShowPicture()
    {
        if (_pictureHolder != null && _pictures.Count > 0)
            _pictureHolder.Sprite = _pictures[_picture % _pictures.Count];
        _easel!.SetPicture();
    }

    /// <summary>
    /// Needs the blot renderer and at least one sprite; otherwise it returns with Mode still
    /// Changing, and the buttons stay unanswered.
    /// </summary>
    private void StartBlot()
    {
        if (_blot == null || _blotSprites.Count == 0)
            return;
        _blot.Sprite = _blotSprites[_blotIndex % _blotSprites.Count];
        _blot.Color = Color.White;
        _blot.GameObject.SetActive(true);
        // Builds a fresh scratch engine and its mask from this renderer at once, so the sprite is
        // set beforehand.
        _easel!.SetActivePicture(_blot);
        ShowBanner(false);
        Mode = EaselMode.Scratching;
        Say("Scratch the blot away!");
    }

    private void OnBlotFinished()
    {
        var easel = _easel!;
        Log.Info($"EaselGame: the blot on picture {_picture} is scratched away.", this);
        // The easel has dropped its scratch engine before raising Finished; without this mode
        // CleanProgress would fall back to 0.
        Mode = EaselMode.Clean;
        StartCoroutine(easel.BlotFade());
        // Calm mode keeps the easel still.
        if (!PlayerData.CalmMode)
            easel.Shake();
        // The win clip checks this flag only as it ends, so setting it after the trigger still
        // leads to the finished pose instead of idle.
        easel.SetLevelFinishedFlag();
        ShowBanner(true);
        Say("Clean! Now paint it, wash it or go next.");
        foreach (var burst in _confetti)
        {
            burst.Transform.Position = easel.ParticlePivot + new Vector3(0, 0, -0.5f);
            burst.Emit(24);
        }
        if (_winSound is not null)
            Kestrel.AudioController.PlaySound(_winSound);
    }

    private void SetPainting(bool on)
    {
        if (_paintLayer != null)
            _paintLayer.Enabled = on;
        if (_palette != null)
            _palette.SetActive(on);
    }

    private void ResetPaint()
    {
        if (_paintLayer != null && _paintSheet is not null)
            _paintLayer.ResetTo(_paintSheet);
    }

    private void ShowBanner(bool on)
    {
        if (_winBanner == null)
            return;
        _winBanner.GameObject.SetActive(on);
        if (!on)
            return;
        // Starts small each time so that the pop-in replays on every win.
        _winBanner.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        _winBanner.Transform.DOScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }

    private void Say(string text)
    {
        if (_status != null)
            _status.Value = text;
    }
}
