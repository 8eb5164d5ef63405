using System.Numerics;

namespace Engine;

/// <summary>One point of a contact, in world space.</summary>
/// <param name="Point">Where the surfaces touch (on the other collider's surface).</param>
/// <param name="Normal">Unit normal pointing from the other collider toward the collider receiving the report.</param>
/// <param name="Separation">Distance between the surfaces along the normal; negative when they overlap.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
