/*
 * Draws a sprite by building a four-vertex quad and exposing it through RenderMesh. Changing the
 * sprite or a flip only raises a dirty flag; the next read of RenderMesh, which Bounds also
 * triggers, rebuilds the quad, so several changes cost one rebuild. Colour and texture stay out of
 * the mesh and go through Tint and MainTextureOverride, which lets renderers share one default
 * material.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite as a flat quad in the object's x-y plane (facing -z), sized by the sprite's pixels per unit and
/// placed by its pivot, tinted by <see cref="Color"/>. Uses the shared "Sprites/Default" material unless given one.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static Material? _defaultMaterial;
    private Sprite? _sprite;
    private Mesh? _mesh;
    private bool _flipX;
    private bool _flipY;
    private bool _dirty = true;

    public SpriteRenderer()
    {
        if (_defaultMaterial is null || _defaultMaterial.IsDestroyed)
            _defaultMaterial = new Material(Shader.Find(Shader.SpritesDefaultName)!) { Name = "Sprites-Default" };
        SharedMaterial = _defaultMaterial;
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            _dirty = true;
        }
    }

    public Color Color { get; set; } = Color.White;

    public bool FlipX
    {
        get => _flipX;
        set
        {
            // Or-ing keeps a rebuild that is already pending when the flip is set to its current
            // value.
            _dirty |= _flipX != value;
            _flipX = value;
        }
    }

    public bool FlipY
    {
        get => _flipY;
        set
        {
            _dirty |= _flipY != value;
            _flipY = value;
        }
    }

    internal override Color Tint => Color;

    internal override Mesh? RenderMesh
    {
        get
        {
            if (_sprite is null || _sprite.IsDestroyed || _sprite.Texture.IsDestroyed)
                return null;
            if (_dirty || _mesh is null)
                RebuildMesh(_sprite);
            return _mesh;
        }
    }

    internal override Texture? MainTextureOverride => _sprite?.Texture;

    private void RebuildMesh(Sprite sprite)
    {
        _mesh ??= new Mesh("Sprite");
        var size = sprite.Size;
        // Puts the pivot at the local origin: 200x100 texels at 100 per unit with pivot (0.5, 0.5)
        // span (-1, -0.5) to (1, 0.5).
        var min = -sprite.Pivot * size;
        var max = min + size;
        var (uvMin, uvMax) = sprite.UvRect;
        // Flips swap texture coordinates, not corners, so winding and bounds stay the same.
        float u0 = _flipX ? uvMax.X : uvMin.X, u1 = _flipX ? uvMin.X : uvMax.X;
        float v0 = _flipY ? uvMax.Y : uvMin.Y, v1 = _flipY ? uvMin.Y : uvMax.Y;
        _mesh.Vertices =
        [
            new Vector3(min.X, min.Y, 0), new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(max.X, min.Y, 0),
        ];
        _mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        _mesh.Uv = [new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0)];
        _mesh.Triangles = [0, 1, 2, 0, 2, 3];
        _dirty = false;
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The clone must build its own mesh, or its rebuilds would overwrite the source's.
        _mesh = null;
        _dirty = true;
    }
}
