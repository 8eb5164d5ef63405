using System.Numerics;

namespace Engine;

/// <summary>
/// A highlight band that sweeps diagonally across a UI graphic (typically a button that has something to offer).
/// The band is drawn over the graphic, clipped to its rectangle (rounded by <see cref="CornerRadius"/>, so it stays on
/// a rounded face), with soft edges. <see cref="Location"/> runs from
/// 0 (band just before the rectangle) to 1 (just past it); playing moves it over <see cref="Duration"/> seconds of
/// real time and, when looping, starts again after <see cref="LoopDelay"/>.
/// </summary>
public sealed class UIShine : Behaviour
{
    // Played from Update rather than a timed sequence, so a button that starts shining each time it is shown makes
    // nothing new. A step never runs in the frame it was scheduled in, as a sequence's would not.
    private SweepState _state;
    private long _scheduledFrame;
    private double _waitUntil;
    private float _location;

    /// <summary>The graphic the band runs over; the graphic on this object when unset.</summary>
    public Graphic? Target { get; set; }

    /// <summary>Position of the band along its sweep, 0 to 1.</summary>
    public float Location
    {
        get => _location;
        set => _location = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0f;
    }

    /// <summary>Band width as a fraction of the graphic's extent along the sweep.</summary>
    public float Width { get; set; } = 0.25f;

    /// <summary>Share of the band (0 to 1) taken by its fading edges.</summary>
    public float Softness { get; set; } = 0.6f;

    /// <summary>Opacity of the band's core.</summary>
    public float Brightness { get; set; } = 0.6f;

    /// <summary>Direction the band travels, in degrees counter-clockwise from +x (the band itself is perpendicular).</summary>
    public float Rotation { get; set; } = -30f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Radius of the rectangle's rounded corners (local units); 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Seconds one sweep takes.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    /// <summary>Pause between sweeps when looping.</summary>
    public float LoopDelay { get; set; } = 1f;

    public bool PlayOnEnable { get; set; }

    /// <summary>Sweeps in real time (unaffected by the time scale) unless turned off.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public bool IsPlaying => _state != SweepState.Stopped;

    /// <summary>Starts sweeping; from the start when <paramref name="reset"/>, else from the current location.</summary>
    public void Play(bool reset = true)
    {
        _state = SweepState.Stopped;
        if (reset)
            _location = 0f;
        if (!IsActiveAndEnabled)
            return;
        if (_location < 1f)
            Schedule(SweepState.Sweeping);
        else
            EndSweep();
    }

    /// <summary>Stops sweeping; the band stays where it is unless <paramref name="reset"/>.</summary>
    public void Stop(bool reset = false)
    {
        _state = SweepState.Stopped;
        if (reset)
            Reset();
    }

    /// <summary>Puts the band back before the start, where nothing of it shows.</summary>
    public void Reset() => _location = 0f;

    /// <summary>
    /// Builds the visible band in the target's local space: up to three strips (fade in, core, fade out) clipped to
    /// the rectangle, with vertex alpha 0 at the band's edges and 1 in its core. Empty when the band is off the
    /// rectangle.
    /// </summary>
    public void BuildBand(UiMesh mesh)
    {
        mesh.Clear();
        var target = ResolveTarget();
        if (target is null)
            return;
        var r = target.RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        var rad = Rotation * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        Span<Vector2> corners = stackalloc Vector2[MaxOutlinePoints];
        corners = corners[..Outline(r, corners)];
        var pMin = float.PositiveInfinity;
        var pMax = float.NegativeInfinity;
        foreach (var c in corners)
        {
            var p = Vector2.Dot(c, d);
            pMin = MathF.Min(pMin, p);
            pMax = MathF.Max(pMax, p);
        }
        var span = pMax - pMin;
        var w = MathF.Max(Width, 0.001f) * span;
        var center = pMin - w * 0.5f + _location * (span + w);
        var edge = MathUtil.Clamp01(Softness) * w * 0.5f;
        var a = center - w * 0.5f;
        var b = center + w * 0.5f;
        if (edge > 0)
        {
            AddSlab(mesh, corners, d, a, a + edge, a, edge, b);
            AddSlab(mesh, corners, d, a + edge, b - edge, a, edge, b);
            AddSlab(mesh, corners, d, b - edge, b, a, edge, b);
        }
        else
        {
            AddSlab(mesh, corners, d, a, b, a, 0, b);
        }
    }

    internal Graphic? ResolveTarget() => Target is not null && !Target.IsDestroyed ? Target : Target = GameObject.GetComponent<Graphic>();

    protected override void OnEnable()
    {
        var target = ResolveTarget();
        if (target is not null)
            target.Shine = this;
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable()
    {
        _state = SweepState.Stopped;
        if (Target is not null && ReferenceEquals(Target.Shine, this))
            Target.Shine = null;
    }

    protected override void Update()
    {
        if (_state == SweepState.Stopped || Time.FrameCount == _scheduledFrame)
            return;
        if (_state == SweepState.Waiting)
        {
            if ((IgnoreTimeScale ? Time.RealTimeSinceStartup : Time.GameTime) < _waitUntil)
                return;
            _location = 0f;
            Schedule(SweepState.Sweeping);
            return;
        }
        var dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _location = Duration > 0 ? MathUtil.Clamp01(_location + dt / Duration) : 1f;
        if (_location > 0.99999f)
            _location = 1f; // summed frame times fall a hair short of a whole sweep
        _scheduledFrame = Time.FrameCount;
        if (_location >= 1f)
            EndSweep();
    }

    /// <summary>The band has crossed: stop, wait out the loop delay, or start over.</summary>
    private void EndSweep()
    {
        if (!Loop)
        {
            _state = SweepState.Stopped;
            return;
        }
        if (LoopDelay > 0)
        {
            _waitUntil = (IgnoreTimeScale ? Time.RealTimeSinceStartup : Time.GameTime) + LoopDelay;
            Schedule(SweepState.Waiting);
            return;
        }
        _location = 0f;
        Schedule(SweepState.Sweeping);
    }

    private void Schedule(SweepState state)
    {
        _state = state;
        _scheduledFrame = Time.FrameCount;
    }

    private enum SweepState
    {
        Stopped,
        Sweeping,
        Waiting,
    }

    private const int CornerSegments = 4;
    private const int MaxOutlinePoints = 4 * (CornerSegments + 1);

    /// <summary>The rectangle's outline, counter-clockwise, its corners rounded by <see cref="CornerRadius"/>; returns the point count.</summary>
    private int Outline(Rect r, Span<Vector2> points)
    {
        var radius = MathF.Min(MathF.Max(CornerRadius, 0f), MathF.Min(r.Width, r.Height) * 0.5f);
        if (!(radius > 0f))
        {
            points[0] = r.Min;
            points[1] = new Vector2(r.XMax, r.YMin);
            points[2] = r.Max;
            points[3] = new Vector2(r.XMin, r.YMax);
            return 4;
        }
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.XMax - radius, r.YMin + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.XMin + radius, r.YMax - radius), new(r.XMin + radius, r.YMin + radius),
        };
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var i = 0; i <= CornerSegments; i++)
            {
                var angle = (corner - 1 + i / (float)CornerSegments) * MathF.PI * 0.5f;
                var (sin, cos) = MathF.SinCos(angle);
                points[n++] = centres[corner] + new Vector2(cos, sin) * radius;
            }
        }
        return n;
    }

    /// <summary>Clips the outline to the slab lo ≤ p·d ≤ hi and adds it as a fan.</summary>
    private static void AddSlab(UiMesh mesh, ReadOnlySpan<Vector2> outline, Vector2 d, float lo, float hi, float a, float edge, float b)
    {
        if (hi <= lo)
            return;
        Span<Vector2> bufferA = stackalloc Vector2[MaxOutlinePoints + 2];
        Span<Vector2> bufferB = stackalloc Vector2[MaxOutlinePoints + 2];
        outline.CopyTo(bufferA);
        var count = Clip(bufferA, outline.Length, bufferB, d, lo, keepAbove: true);
        count = Clip(bufferB, count, bufferA, d, hi, keepAbove: false);
        if (count < 3)
            return;
        var first = mesh.Vertices.Count;
        for (var i = 0; i < count; i++)
        {
            var p = Vector2.Dot(bufferA[i], d);
            var alpha = edge <= 0 ? 1f : MathUtil.Clamp01(MathF.Min(p - a, b - p) / edge);
            mesh.Vertices.Add(new UiVertex(bufferA[i], Vector2.Zero, alpha));
        }
        for (var i = 1; i + 1 < count; i++)
        {
            mesh.Indices.Add(first);
            mesh.Indices.Add(first + i);
            mesh.Indices.Add(first + i + 1);
        }
    }

    private static int Clip(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, Vector2 d, float limit, bool keepAbove)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            var dp = Vector2.Dot(p, d) - limit;
            var dq = Vector2.Dot(q, d) - limit;
            if (!keepAbove)
            {
                dp = -dp;
                dq = -dq;
            }
            if (dp >= 0)
                output[n++] = p;
            if ((dp >= 0) != (dq >= 0))
                output[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }
}
