using System.Numerics;

namespace Engine;

/// <summary>A drop shadow (or outline) of a UI graphic: the same shape drawn behind it, offset and in the effect colour.</summary>
public sealed class Shadow : Behaviour
{
    private Graphic? _target;

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the shadow in the graphic's local units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>
    /// Draw the effect all round instead of once: copies at the eight compass offsets of <see cref="EffectDistance"/>'s
    /// length outline the shape, so white text reads on any background.
    /// </summary>
    public bool Outline { get; set; }

    /// <summary>The offsets the effect is drawn at: one for a drop shadow, eight for an outline.</summary>
    public int OffsetCount => Outline ? 8 : 1;

    /// <summary>The <paramref name="index"/>-th offset (see <see cref="OffsetCount"/>).</summary>
    public Vector2 OffsetAt(int index)
    {
        if (!Outline)
            return EffectDistance;
        var d = EffectDistance.Length();
        var (sin, cos) = MathF.SinCos(index * MathF.PI / 4f);
        return new Vector2(cos * d, sin * d);
    }

    /// <summary>Multiply the shadow's alpha by the graphic's own alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>The shadow colour for a graphic drawn with a given colour.</summary>
    public Color ColorFor(Color graphicColor)
    {
        var c = EffectColor;
        if (UseGraphicAlpha)
            c.A *= graphicColor.A;
        return c;
    }

    protected override void OnEnable()
    {
        _target = GameObject.GetComponent<Graphic>();
        if (_target is not null)
            _target.ShadowEffect = this;
    }

    protected override void OnDisable()
    {
        if (_target is not null && ReferenceEquals(_target.ShadowEffect, this))
            _target.ShadowEffect = null;
    }
}
