using System.Numerics;
using Engine;

/// <summary>
/// A spill decal that stays where it was laid on the carpet while the part it belongs to rolls on, and spreads out
/// as it appears. It hangs under its lose part (and goes with it when the part is removed), but keeps its place on
/// what it was laid on: when that carpet slides away the spill goes along, and when it is gone the spill is too.
/// </summary>
public sealed class StainDecal : Behaviour
{
    private Vector3 _position;
    private Quaternion _rotation;
    private Transform? _surface;
    private bool _pinned;
    private float _spread = 1f;

    /// <summary>Seconds the spill takes to spread to full size.</summary>
    public float SpreadTime { get; set; } = 0.45f;

    /// <summary>
    /// Keeps the decal at its current pose on <paramref name="surface"/> (in the world when null) from now on, and
    /// lets it spread out again.
    /// </summary>
    public void Pin(Transform? surface = null)
    {
        _surface = surface;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (surface is not null)
        {
            _position = surface.InverseTransformPoint(position);
            _rotation = Quaternion.Inverse(surface.Rotation) * rotation;
        }
        else
        {
            _position = position;
            _rotation = rotation;
        }
        _pinned = true;
        _spread = 0f;
    }

    protected override void LateUpdate()
    {
        if (!_pinned)
            return;
        if (_surface is { IsDestroyed: true })
        {
            // The carpet it lay on is gone, and the spill with it.
            _pinned = false;
            _surface = null;
            GameObject.SetActive(false);
            return;
        }
        _spread = MathF.Min(1f, _spread + Time.DeltaTime / MathF.Max(0.01f, SpreadTime));
        var eased = 1f - (1f - _spread) * (1f - _spread);
        if (_surface is not null)
            Transform.SetPositionAndRotation(_surface.TransformPoint(_position), _surface.Rotation * _rotation);
        else
            Transform.SetPositionAndRotation(_position, _rotation);
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var s = 0.2f + 0.8f * eased;
        Transform.LocalScale = new Vector3(s / Safe(parentScale.X), s / Safe(parentScale.Y), s / Safe(parentScale.Z));
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-4f ? 1e-4f : v;
}
