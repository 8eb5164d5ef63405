using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything a canvas draws (images, raw images, text labels). A graphic has a colour, a tint that
/// buttons cross-fade for their visual states (multiplied with the colour when drawn), and a raycast-target flag:
/// raycast targets under the pointer take pointer events and block whatever lies behind them.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private RectTransform? _rectTransform;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeUnscaled;

    public virtual Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Takes pointer events (and blocks them from what is behind) when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Visual-state tint, multiplied with <see cref="Color"/> when drawn.</summary>
    public Color TintColor
    {
        get => _tint;
        set => _tint = value;
    }

    public RectTransform RectTransform => _rectTransform is not null && !_rectTransform.IsDestroyed
        ? _rectTransform
        : _rectTransform = GameObject.GetOrAddRectTransform();

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour to draw with: colour times tint, with the canvas groups' alpha applied.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = Color * _tint;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>True when the screen point lies on this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);

    /// <summary>The shine band drawn over this graphic, if one is enabled.</summary>
    public UIShine? Shine { get; internal set; }

    /// <summary>The drop shadow drawn behind this graphic, if one is enabled.</summary>
    public Shadow? ShadowEffect { get; internal set; }

    /// <summary>The texture drawn, or null for a flat colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Builds this graphic's geometry in its local rectangle space.</summary>
    public virtual void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var r = RectTransform.Rect;
        mesh.AddQuad(r, new Rect(0, 0, 1, 1));
    }

    /// <summary>Fades the tint to a colour over a duration; channels not selected by the flags keep their value.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        if (!useAlpha && !useRgb)
            return;
        var end = new Color(useRgb ? target.R : _tint.R, useRgb ? target.G : _tint.G, useRgb ? target.B : _tint.B, useAlpha ? target.A : _tint.A);
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            IsFading = false;
            _tint = end;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = end;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = ignoreTimeScale;
        IsFading = true;
        if (!InFadeList)
        {
            InFadeList = true;
            UiSystem.Instance.AddFade(this);
        }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, useAlpha: true, useRgb: false);

    /// <summary>True while a tint fade is running.</summary>
    internal bool IsFading { get; private set; }

    /// <summary>Listed with the UI system's running fades (until the next step after the fade ended).</summary>
    internal bool InFadeList { get; set; }

    /// <summary>Advances the tint fade; false once it has ended.</summary>
    internal bool StepFade()
    {
        if (!IsFading || IsDestroyed || !IsActiveAndEnabled)
        {
            if (IsFading)
                _tint = _fadeTo; // cut short: end at the target so re-enabling shows the right state
            IsFading = false;
            return false;
        }
        _fadeElapsed += _fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_fadeElapsed >= _fadeDuration)
        {
            _tint = _fadeTo;
            IsFading = false;
            return false;
        }
        _tint = Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / _fadeDuration);
        return true;
    }

}
