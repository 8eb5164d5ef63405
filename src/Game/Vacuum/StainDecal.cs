using System.Numerics;
using Engine;

/// <summary>
/// A spill decal that stays where it was laid while the part it belongs to rolls on, and spreads out as it
/// appears. It hangs under its lose part (and goes with it when the part is removed).
/// </summary>
public sealed class StainDecal : Behaviour
{
    private Vector3 _position;
    private Quaternion _rotation;
    private bool _pinned;
    private float _spread = 1f;

    /// <summary>Seconds the spill takes to spread to full size.</summary>
    public float SpreadTime { get; set; } = 0.45f;

    /// <summary>Keeps the decal at its current world pose from now on, and lets it spread out again.</summary>
    public void Pin()
    {
        _position = Transform.Position;
        _rotation = Transform.Rotation;
        _pinned = true;
        _spread = 0f;
    }

    protected override void LateUpdate()
    {
        if (!_pinned)
            return;
        _spread = MathF.Min(1f, _spread + Time.DeltaTime / MathF.Max(0.01f, SpreadTime));
        var eased = 1f - (1f - _spread) * (1f - _spread);
        Transform.SetPositionAndRotation(_position, _rotation);
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var s = 0.2f + 0.8f * eased;
        Transform.LocalScale = new Vector3(s / Safe(parentScale.X), s / Safe(parentScale.Y), s / Safe(parentScale.Z));
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-4f ? 1e-4f : v;
}
