using System.Numerics;

namespace Engine;

/// <summary>
/// A text label: a string (with optional rich-text tags, including <c>&lt;link="id"&gt;…&lt;/link&gt;</c>) drawn
/// in a TrueType font at a size, colour and alignment, wrapped at the rectangle's width. The layout is rebuilt only
/// when the text, font, size, rectangle or settings change.
/// </summary>
public class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private TextLayout? _fitProbe;
    private bool _bestFit;
    private float _minFontSize = 12f;
    private float _laidOutFontSize = 36f;
    private string _value = string.Empty;
    private Font? _font;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _wrap = HorizontalWrapMode.Wrap;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private Rect _laidOutRect;
    private Font? _laidOutFont;

    /// <summary>The text, with markup when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => _value;
        set => Set(ref _value, value ?? string.Empty);
    }

    /// <summary>The font; <see cref="Engine.Font.Default"/> when unset.</summary>
    public Font Font
    {
        get => _font ?? Font.Default;
        set
        {
            _font = value;
            _dirty = true;
        }
    }

    /// <summary>Size in UI units (the font's em height).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, float.IsFinite(value) && value > 0 ? value : 1f);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Wrap long lines at the rectangle's width (the same as <see cref="HorizontalOverflow"/> = Wrap).</summary>
    public bool WordWrap
    {
        get => _wrap == HorizontalWrapMode.Wrap;
        set => HorizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>
    /// Shrink the text, down to <see cref="MinFontSize"/>, until its lines (as written, unwrapped) fit the rectangle:
    /// a long title gets smaller instead of wrapping onto what lies under it.
    /// </summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    /// <summary>The smallest size <see cref="BestFit"/> shrinks to; below it the text wraps as usual.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, float.IsFinite(value) && value > 0 ? value : 1f);
    }

    /// <summary>The size the text is laid out and drawn at: <see cref="FontSize"/>, or less with <see cref="BestFit"/>.</summary>
    public float LaidOutFontSize
    {
        get
        {
            _ = Layout;
            return _laidOutFontSize;
        }
    }

    /// <summary>The placed characters and link boxes, up to date.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            var font = Font;
            if (_dirty || rect != _laidOutRect || !ReferenceEquals(font, _laidOutFont))
            {
                _laidOutFontSize = _bestFit ? FitSize(font, rect) : _fontSize;
                _layout.Build(_value, font, _laidOutFontSize, rect, _alignment, _wrap, _richText, _lineSpacing);
                _laidOutRect = rect;
                _laidOutFont = font;
                _dirty = false;
            }
            return _layout;
        }
    }

    public int LineCount => Layout.LineCount;

    /// <summary>Width the text needs on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(_value, Font, _fontSize, new Rect(0, 0, 0, 0), _alignment, HorizontalWrapMode.Overflow, _richText, _lineSpacing);
            return probe.Width;
        }
    }

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => Layout.Height;

    public void SetText(string value) => Value = value;

    /// <summary>The id of the link under a screen point, or null when the point is on no link.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local))
            return null;
        return Layout.LinkAt(local);
    }

    /// <summary>Index of the link under a screen point in order of appearance, or -1.</summary>
    public int FindLinkIndexAt(Vector2 screenPoint)
    {
        var id = FindLinkAt(screenPoint);
        if (id is null)
            return -1;
        var links = Layout.Links;
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].Id == id)
                return i;
        }
        return -1;
    }

    public override Texture? MainTexture => null;

    public override void PopulateMesh(UiMesh mesh) => mesh.Clear();

    /// <summary>The largest size, from <see cref="FontSize"/> down to <see cref="MinFontSize"/>, at which the unwrapped lines fit.</summary>
    private float FitSize(Font font, Rect rect)
    {
        var probe = _fitProbe ??= new TextLayout();
        var size = _fontSize;
        var floor = MathF.Min(_minFontSize, _fontSize);
        // Metrics scale with the size, so one probe gives the answer; a few more steps absorb rounding in kerning.
        for (var step = 0; step < 8; step++)
        {
            probe.Build(_value, font, size, rect, _alignment, HorizontalWrapMode.Overflow, _richText, _lineSpacing);
            var scale = 1f;
            if (probe.Width > rect.Width && probe.Width > 0)
                scale = rect.Width / probe.Width;
            if (probe.Height > rect.Height && probe.Height > 0)
                scale = MathF.Min(scale, rect.Height / probe.Height);
            if (scale >= 1f || size <= floor)
                break;
            size = MathF.Max(floor, size * MathF.Min(scale, 0.995f));
        }
        return size;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }
}
