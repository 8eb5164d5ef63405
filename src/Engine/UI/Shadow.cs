using System.Numerics;

namespace Engine;

/// <summary>A drop shadow of a UI graphic: the same shape drawn behind it, offset and in the effect colour.</summary>
public sealed class Shadow : Behaviour
{
    private Graphic? _target;

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the shadow in the graphic's local units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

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
