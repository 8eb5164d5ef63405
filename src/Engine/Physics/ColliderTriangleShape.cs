using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>One triangle of a mesh collider; the mesh is already in its body's frame.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
