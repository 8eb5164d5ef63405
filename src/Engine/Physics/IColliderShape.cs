namespace Engine;

/// <summary>A physics shape that belongs to one of our colliders, so filters and queries can find its owner.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
