using System.Numerics;
using Engine;
using Kestrel;

/// <summary>
/// What a gesture hint looks like: a soft white hand moving in the gesture's path over the carpet, one short caption
/// in a panel, and soft rings that mark where dirt or foam is left. It takes no input: the player's finger goes
/// through it to the game. Positions are screen pixels (y up), as the cameras give them.
/// </summary>
public sealed class GestureHintView : Behaviour
{
    private const float FadeTime = 0.25f;
    private const float MarkerPeriod = 1.2f;

    private GestureHint _hint;
    private Rect _area;
    private float _time;
    private float _alpha;
    private bool _shown;
    private int _markerCount;
    private float _markerTime;
    private readonly Vector2[] _markerPoints = new Vector2[3];

    /// <summary>The hand, its pivot at the fingertip.</summary>
    public RectTransform? Hand { get; set; }

    /// <summary>The ring under the fingertip while it holds (spray).</summary>
    public Graphic? PressRing { get; set; }

    public Text? Caption { get; set; }

    /// <summary>Fades the hand and the caption together.</summary>
    public CanvasGroup? Group { get; set; }

    /// <summary>The rings that mark what is left (up to three).</summary>
    public Graphic[] Markers { get; set; } = Array.Empty<Graphic>();

    public GestureHint Shown => _shown ? _hint : GestureHint.None;

    public int MarkersShown => _markerCount;

    /// <summary>Shows a gesture over a screen area (the carpet): the hand moves within it.</summary>
    public void Show(GestureHint hint, Rect screenArea)
    {
        _hint = hint;
        _area = screenArea;
        _time = 0f;
        _shown = true;
        if (Caption is not null)
            LocalizedText.Show(Caption, GestureHints.Caption(hint));
        Group?.GameObject.SetActive(true);
        Place(0f);
    }

    public void Hide() => _shown = false;

    /// <summary>Marks screen points where something is left; an empty span takes the marks away.</summary>
    public void ShowMarkers(ReadOnlySpan<Vector2> screenPoints)
    {
        _markerCount = Math.Min(screenPoints.Length, Math.Min(_markerPoints.Length, Markers.Length));
        screenPoints[.._markerCount].CopyTo(_markerPoints);
        _markerTime = 0f;
        for (var i = 0; i < Markers.Length; i++)
        {
            var on = i < _markerCount;
            Markers[i].GameObject.SetActive(on);
            if (on)
                Markers[i].RectTransform.AnchoredPosition = RectTransformUtility.ScreenPointToAnchoredPosition(Markers[i].RectTransform, _markerPoints[i]);
        }
    }

    public void HideMarkers() => ShowMarkers(ReadOnlySpan<Vector2>.Empty);

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _alpha = Math.Clamp(_alpha + (_shown ? dt : -dt) / FadeTime, 0f, 1f);
        if (Group is not null)
        {
            Group.Alpha = _alpha;
            if (_alpha <= 0f && !_shown && Group.GameObject.ActiveSelf)
                Group.GameObject.SetActive(false);
        }
        if (_alpha > 0f)
        {
            _time += dt;
            Place(_time);
        }
        if (_markerCount > 0)
        {
            // A slow, soft breathing: a ring that swells and fades, never a flashing arrow.
            _markerTime += dt;
            var phase = _markerTime % MarkerPeriod / MarkerPeriod;
            for (var i = 0; i < _markerCount; i++)
            {
                var ring = Markers[i];
                ring.Transform.LocalScale = new Vector3(0.7f + 0.5f * phase);
                ring.Color = ring.Color with { A = 0.75f * MathF.Sin(phase * MathF.PI) };
            }
        }
    }

    /// <summary>Puts the hand on its path at a time.</summary>
    private void Place(float t)
    {
        if (Hand is null)
            return;
        var c = _area.Center;
        var (w, h) = (_area.Width, _area.Height);
        var point = c;
        var press = 0f;
        var handAlpha = 1f;
        switch (_hint)
        {
            case GestureHint.Vacuum:
                // Back and forth across the carpet, drifting up and down: a sweep.
                point = c + new Vector2(MathF.Sin(t * 2.2f) * w * 0.32f, MathF.Sin(t * 1.1f) * h * 0.22f);
                break;
            case GestureHint.Wipe:
                point = c + new Vector2(MathF.Cos(t * 3f) * w * 0.22f, MathF.Sin(t * 3f) * h * 0.16f);
                break;
            case GestureHint.Spray:
                {
                    // Press, hold about a second, let go.
                    var phase = t % 1.8f;
                    press = phase < 0.2f ? phase / 0.2f : phase < 1.3f ? 1f : MathF.Max(0f, 1f - (phase - 1.3f) / 0.2f);
                    point = c + new Vector2(0f, -h * 0.1f);
                    break;
                }
            case GestureHint.Roll:
                {
                    // From under the carpet up over it, then again.
                    var phase = t % 1.5f / 1.5f;
                    var eased = 1f - (1f - phase) * (1f - phase);
                    point = new Vector2(c.X, _area.YMin - h * 0.1f + eased * h * 1.1f);
                    handAlpha = phase < 0.1f ? phase / 0.1f : phase > 0.8f ? (1f - phase) / 0.2f : 1f;
                    press = 1f;
                    break;
                }
        }
        Hand.AnchoredPosition = RectTransformUtility.ScreenPointToAnchoredPosition(Hand, point);
        Hand.Transform.LocalScale = new Vector3(1f - 0.12f * press);
        if (Hand.GameObject.GetComponent<Graphic>() is { } image)
            image.Color = image.Color with { A = handAlpha };
        if (PressRing is not null)
        {
            var holding = _hint == GestureHint.Spray && press > 0.5f;
            PressRing.GameObject.SetActive(holding);
            if (holding)
            {
                PressRing.RectTransform.AnchoredPosition = RectTransformUtility.ScreenPointToAnchoredPosition(PressRing.RectTransform, point);
                var grow = t % 1.8f / 1.3f;
                PressRing.Transform.LocalScale = new Vector3(0.6f + 0.8f * MathF.Min(grow, 1f));
            }
        }
    }
}
