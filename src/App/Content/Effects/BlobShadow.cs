using System.Numerics;
using App.Content.Textures;
using Engine;

namespace App.Content.Effects;

/// <summary>
/// A soft contact shadow under an object: a dark blur lying flat on the carpet below its owner whatever the owner's
/// pose, smaller and fainter as the owner rises. Cheaper than shadow maps and enough to seat things on the carpet.
/// </summary>
internal sealed class BlobShadow : Behaviour
{
    /// <summary>Just above the dirt overlay, so shadows darken dirt and carpet alike.</summary>
    public const float GroundHeight = 0.046f;

    private static readonly Color _cocoa = new(0.35f, 0.27f, 0.22f, 1f);
    private static Sprite? _sprite;
    private SpriteRenderer? _renderer;

    /// <summary>The object whose shadow this is (its position is followed).</summary>
    public Transform? Owner { get; set; }

    /// <summary>Diameter of the shadow on the ground, world units.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Darkness right under the owner.</summary>
    public float Strength { get; set; } = 0.42f;

    /// <summary>Adds a shadow under <paramref name="owner"/> as its child.</summary>
    public static BlobShadow Add(GameObject owner, float size, float strength = 0.42f)
    {
        var go = owner.CreateChild("Shadow");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = _sprite is { IsDestroyed: false } s ? s : _sprite = Sprite.Create(EffectTextures.SoftDot, EffectTextures.SoftDot.Width);
        renderer.SortingOrder = -10;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Owner = owner.Transform;
        shadow.Size = size;
        shadow.Strength = strength;
        shadow._renderer = renderer;
        return shadow;
    }

    protected override void LateUpdate()
    {
        if (Owner is null || _renderer is null)
            return;
        var p = Owner.Position;
        var height = MathF.Max(0f, p.Y - GroundHeight);
        var fade = Math.Clamp(1f - height * 0.6f, 0f, 1f);
        var t = Transform;
        t.Position = new Vector3(p.X, GroundHeight, p.Z);
        t.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var size = Size * (1f + height * 0.25f);
        t.LocalScale = new Vector3(size / MathF.Max(parentScale.X, 1e-4f), size / MathF.Max(parentScale.Y, 1e-4f), 1f);
        _renderer.Color = _cocoa with { A = Strength * fade };
    }
}
