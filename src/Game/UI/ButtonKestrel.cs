using System.Numerics;
using Engine;
using Kestrel;

/// <summary>
/// The game's pressable button: the engine button's clicks plus press feedback (scale, children shifting down,
/// click sound, light haptic tap), sounds when the finger slides off or completes a click, dimming of listed
/// children while disabled, and for rewarded-video buttons a binding to video availability that enables the
/// button, pulses it and plays its shine while a video is ready. The binding ends when the button is destroyed.
/// </summary>
public class ButtonKestrel : Button
{
    private const float DisabledAlpha = 0.5f;

    private readonly List<Text> _textChildrenComponents = new();
    private readonly List<Image> _imageChildrenComponents = new();
    private readonly List<Color> _startImageComponentColors = new();
    private readonly List<Color> _startTextComponentColors = new();
    private Color _startColor;
    private Vector3 _startScale;
    private Tween? _buttonScale;
    private UIShine? _uiShiny;
    private AdsProvider? _subscribedAds;
    private bool _shineWanted;

    /// <summary>Raised after every visual state change with the current interactable flag.</summary>
    public event Action<bool>? InteractableChanged;

    /// <summary>Raised when an interactable button is pressed down.</summary>
    public event Action? OnPressed;

    public bool IsRewarded { get; set; }

    public bool UseTargetImgAsDisabled { get; set; }

    public bool UseChildrenForTransition { get; set; }

    public GameObject[] TransitionAffectedObjects { get; set; } = Array.Empty<GameObject>();

    public RectOffsetObject[] OffsetObjects { get; set; } = Array.Empty<RectOffsetObject>();

    public AudioClip? ClickSound { get; set; }

    public AudioClip? ClickOutsideSound { get; set; }

    public AudioClip? ClickInsideSound { get; set; }

    public bool EnableVibration { get; set; } = true;

    public bool EnableShine { get; set; }

    public bool EnableScale { get; set; } = true;

    public bool EnableScaleOnPress { get; set; }

    public float ScaleOffset { get; set; } = 0.5f;

    public int ScaleIterations { get; set; } = 1;

    public float ScaleDuration { get; set; } = 0.5f;

    public float DelayBetweenScaleIterations { get; set; } = 1f;

    public float ScaleOnPressValue { get; set; } = 1f;

    /// <summary>The running pulse sequence, if any.</summary>
    public Tween? PulseTween => _buttonScale;

    public Vector3 StartScale => _startScale;

    protected override void Awake()
    {
        base.Awake();
        foreach (var offset in OffsetObjects)
        {
            if (offset.Object != null)
                offset.StartPos = offset.Object.AnchoredPosition;
        }
        if (UseChildrenForTransition)
        {
            foreach (var child in TransitionAffectedObjects)
            {
                if (child == null)
                    continue;
                if (child.GetComponent<Text>() is { } label)
                    _textChildrenComponents.Add(label);
                if (child.GetComponent<Image>() is { } image)
                    _imageChildrenComponents.Add(image);
            }
        }
        foreach (var label in _textChildrenComponents)
            _startTextComponentColors.Add(label.Color);
        foreach (var image in _imageChildrenComponents)
            _startImageComponentColors.Add(image.Color);
        _startScale = Transform.LocalScale;
        _startColor = TargetGraphic?.Color ?? Color.White;
        _uiShiny = GetComponent<UIShine>();
        if (IsRewarded)
            BindToRewardedVideo();
    }

    protected override void OnDestroy()
    {
        if (_subscribedAds is not null)
        {
            _subscribedAds.RVAvailabilityChanged -= OnAvailabilityChanged;
            _subscribedAds = null;
        }
        _buttonScale?.Kill();
        base.OnDestroy();
    }

    /// <summary>Follows rewarded-video availability: enabled, pulsing and shining while a video is ready.</summary>
    public void OnAvailabilityChanged(bool isReady)
    {
        Interactable = isReady;
        if (EnableScale)
        {
            _buttonScale?.Kill();
            _buttonScale = null;
            Transform.LocalScale = _startScale;
            if (isReady)
                _buttonScale = BuildPulse();
        }
        if (EnableShine && _uiShiny != null)
        {
            _uiShiny.Stop();
            _uiShiny.Reset();
            _shineWanted = isReady;
            if (isReady)
                PlayShine();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Switching the object off stops the shine's sweep; bring it back while a video is still ready.
        if (_shineWanted)
            PlayShine();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _shineRetryAfterFrame = -1;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var interactable = IsInteractable();
        if (UseTargetImgAsDisabled && Transition == ButtonTransition.SpriteSwap && Image is { } target)
            target.Color = interactable ? _startColor : _startColor.WithAlpha(DisabledAlpha);
        if (UseChildrenForTransition)
        {
            for (var i = 0; i < _startImageComponentColors.Count; i++)
                SetChildStartColor(i, interactable ? _startImageComponentColors[i].A : DisabledAlpha);
            for (var i = 0; i < _startTextComponentColors.Count; i++)
                SetChildStartColor(i, interactable ? _startTextComponentColors[i].A : DisabledAlpha);
        }
        InteractableChanged?.Invoke(interactable);
    }

    /// <summary>Colours the label and the image at an index with their start colours and the given alpha.</summary>
    public void SetChildStartColor(int index, float alpha)
    {
        if (index < _textChildrenComponents.Count && index < _startTextComponentColors.Count && _textChildrenComponents[index] != null)
            _textChildrenComponents[index].Color = _startTextComponentColors[index].WithAlpha(alpha);
        if (index < _imageChildrenComponents.Count && index < _startImageComponentColors.Count && _imageChildrenComponents[index] != null)
            _imageChildrenComponents[index].Color = _startImageComponentColors[index].WithAlpha(alpha);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable())
            return;
        if (EnableScaleOnPress)
            Transform.LocalScale = _startScale * ScaleOnPressValue;
        OnPressed?.Invoke();
        if (ClickSound is not null)
            AudioController.PlaySound(ClickSound, StreamGroup.FX, SoundLevels.SoftEffect, false);
        if (EnableVibration)
            Haptics.LightImpact();
        MoveObjects(true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (EnableScaleOnPress)
            Transform.LocalScale = _startScale;
        MoveObjects(false);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (!IsActive() || !IsInteractable() || !ReferenceEquals(eventData.PointerPress, this))
            return;
        if (EnableVibration)
            Haptics.LightImpact();
        if (ClickOutsideSound is not null)
            AudioController.PlaySound(ClickOutsideSound, StreamGroup.FX, SoundLevels.SoftEffect, false);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (IsActive() && IsInteractable() && ClickInsideSound is not null)
            AudioController.PlaySound(ClickInsideSound, StreamGroup.FX, SoundLevels.SoftEffect, false);
    }

    /// <summary>Shifts the offset children by their offsets while pressed, and puts them back otherwise.</summary>
    public void MoveObjects(bool pressed)
    {
        foreach (var offset in OffsetObjects)
        {
            if (offset.Object == null)
                continue;
            offset.Object.AnchoredPosition = pressed ? offset.Object.AnchoredPosition + offset.Offset : offset.StartPos;
        }
    }

    /// <summary>One plain vibration of the device (no impact kind).</summary>
    public void UselessMethod() => Haptics.MediumImpact();

    private void BindToRewardedVideo()
    {
        var ads = ServiceProvider.Ads;
        if (ads is null)
        {
            Log.Warning("ButtonKestrel: no ads service to follow rewarded-video availability; the button stays disabled.", this);
            OnAvailabilityChanged(false);
            return;
        }
        _subscribedAds = ads;
        ads.RVAvailabilityChanged += OnAvailabilityChanged;
        OnAvailabilityChanged(ads.RVAvailable);
    }

    // A shine that is not enabled yet (a component after this one on an object that is being activated) cannot start
    // its sweep: try again next frame, from Update, so showing the button again and again makes nothing new.
    private void PlayShine()
    {
        if (_uiShiny == null)
            return;
        if (_uiShiny.IsActiveAndEnabled)
            _uiShiny.Play();
        else if (GameObject.ActiveInHierarchy)
            _shineRetryAfterFrame = Time.FrameCount;
    }

    private long _shineRetryAfterFrame = -1;

    protected override void Update()
    {
        if (_shineRetryAfterFrame < 0 || Time.FrameCount == _shineRetryAfterFrame)
            return;
        _shineRetryAfterFrame = -1;
        if (_shineWanted && _uiShiny != null && _uiShiny.IsActiveAndEnabled && !_uiShiny.IsPlaying)
            _uiShiny.Play();
    }

    private Sequence BuildPulse()
    {
        var sequence = Tweens.Sequence();
        var rest = _startScale.X;
        for (var i = 0; i < ScaleIterations; i++)
        {
            sequence.Append(Transform.DOScale(rest + ScaleOffset, ScaleDuration));
            sequence.Append(Transform.DOScale(rest, ScaleDuration));
        }
        sequence.PrependInterval(DelayBetweenScaleIterations);
        sequence.SetLoops(-1, LoopType.Restart);
        sequence.SetTarget(Transform);
        return sequence;
    }
}
