using System.Numerics;
using Engine;

/// <summary>
/// Confetti drawn on the canvas: paper pieces in palette colours burst from a point when the object is enabled,
/// flutter (they turn and flip as they fall), slow in the air, fall under gravity and fade at the end of their life.
/// The simulation is seeded, steps in real time, and reuses its buffers, so a burst allocates nothing.
/// </summary>
public sealed class UiConfetti : Graphic
{
    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Angle;
        public float Spin;
        public float FlipPhase;
        public float FlipSpeed;
        public Vector2 Size;
        public Color Color;
        public float Age;
        public float Life;
    }

    private Piece[] _pieces = Array.Empty<Piece>();
    private int _count;
    private uint _state = 0x9E3779B9u;
    private Color[] _palette = { Color.White };

    /// <summary>Pieces per burst.</summary>
    public int Count { get; set; } = 90;

    /// <summary>Where pieces start, in the rectangle's local units from its pivot.</summary>
    public Vector2 Origin { get; set; }

    /// <summary>Half-width of the line the pieces start from.</summary>
    public float OriginSpread { get; set; } = 40f;

    /// <summary>Start speed range, UI units per second.</summary>
    public Vector2 Speed { get; set; } = new(420f, 900f);

    /// <summary>Half-angle of the burst around straight up, degrees.</summary>
    public float ConeDegrees { get; set; } = 38f;

    public float Gravity { get; set; } = 1100f;

    /// <summary>Share of the speed lost per second to the air.</summary>
    public float Drag { get; set; } = 1.6f;

    /// <summary>Lifetime range, seconds.</summary>
    public Vector2 Lifetime { get; set; } = new(2.2f, 3.2f);

    /// <summary>Piece size range (the long side), UI units.</summary>
    public Vector2 PieceSize { get; set; } = new(10f, 18f);

    /// <summary>Seconds between bursts while enabled; zero or less bursts once.</summary>
    public float RepeatEvery { get; set; }

    public uint Seed { get; set; } = 1;

    public Color[] Palette
    {
        get => _palette;
        set => _palette = value is { Length: > 0 } ? value : new[] { Color.White };
    }

    /// <summary>Live pieces.</summary>
    public int LiveCount => _count;

    private float _sinceBurst;

    private const float CalmShare = 0.3f;
    private const float CalmSpeed = 0.7f;

    public UiConfetti()
    {
        RaycastTarget = false;
    }

    /// <summary>Throws a new burst of pieces (on top of those still falling).</summary>
    public void Burst()
    {
        // Calm mode throws a light sprinkle, slower, instead of a burst.
        var calm = PlayerData.CalmMode;
        var count = calm ? Math.Max(1, (int)(Count * CalmShare)) : Count;
        if (_pieces.Length < _count + count)
            Array.Resize(ref _pieces, _count + count);
        for (var i = 0; i < count; i++)
        {
            var angle = (90f + Range(-ConeDegrees, ConeDegrees)) * MathUtil.Deg2Rad;
            var speed = Range(Speed.X, Speed.Y) * (calm ? CalmSpeed : 1f);
            var length = Range(PieceSize.X, PieceSize.Y);
            _pieces[_count++] = new Piece
            {
                Position = Origin + new Vector2(Range(-OriginSpread, OriginSpread), Range(-6f, 6f)),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Angle = Range(0f, MathF.Tau),
                Spin = Range(-9f, 9f),
                FlipPhase = Range(0f, MathF.Tau),
                FlipSpeed = Range(5f, 11f),
                Size = new Vector2(length, length * Range(0.45f, 0.7f)),
                Color = _palette[(int)(Next() % (uint)_palette.Length)],
                Life = Range(Lifetime.X, Lifetime.Y),
            };
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _state = Seed == 0 ? 1u : Seed;
        _count = 0;
        _sinceBurst = 0f;
        Burst();
    }

    protected override void OnDisable()
    {
        _count = 0;
        base.OnDisable();
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
            return;
        dt = MathF.Min(dt, 0.05f);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _pieces[i];
            p.Age += dt;
            if (p.Age >= p.Life)
                continue;
            p.Velocity = p.Velocity * keep + new Vector2(MathF.Sin(p.FlipPhase) * 40f * dt, -Gravity * dt);
            // Falling paper settles to a slow drift instead of accelerating without end.
            if (p.Velocity.Y < -260f)
                p.Velocity.Y = -260f;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.FlipPhase += p.FlipSpeed * dt;
            _pieces[write++] = p;
        }
        _count = write;
        if (RepeatEvery > 0f)
        {
            _sinceBurst += dt;
            if (_sinceBurst >= RepeatEvery)
            {
                _sinceBurst = 0f;
                Burst();
            }
        }
    }

    public override void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _pieces[i];
            // The flip narrows the piece as it turns its edge to the viewer, and darkens its back side.
            var flip = MathF.Cos(p.FlipPhase);
            var half = new Vector2(p.Size.X * 0.5f, p.Size.Y * 0.5f * MathF.Max(0.15f, MathF.Abs(flip)));
            var (sin, cos) = MathF.SinCos(p.Angle);
            var ax = new Vector2(cos, sin) * half.X;
            var ay = new Vector2(-sin, cos) * half.Y;
            var fade = MathUtil.Clamp01((p.Life - p.Age) / 0.5f);
            var shade = flip < 0f ? 0.8f : 1f;
            var color = new Color(p.Color.R * shade, p.Color.G * shade, p.Color.B * shade, p.Color.A * fade);
            mesh.AddQuad(p.Position - ax - ay, p.Position + ax - ay, p.Position + ax + ay, p.Position - ax + ay, color);
        }
    }

    private float Range(float min, float max) => min + (max - min) * ((Next() & 0xFFFFFF) / (float)0xFFFFFF);

    private uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }
}
