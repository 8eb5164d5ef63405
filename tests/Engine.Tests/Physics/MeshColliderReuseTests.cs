using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// A kinematic body whose triangle mesh or trigger volume is switched off and on again (a cleaner's nozzle between
/// levels) gets the triangles it had back, and only while they are what a fresh build would make.
/// </summary>
public class MeshColliderReuseTests
{
    // A 2 × 2 square facing up at the nozzle's origin.
    private static readonly Vector3[] _square = { new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1) };
    private static readonly int[] _facingUp = { 0, 2, 1, 0, 3, 2 };
    private static readonly int[] _facingDown = { 0, 1, 2, 0, 2, 3 };

    private static (Rigidbody Body, MeshCollider Nozzle, CylinderCollider Volume) Cleaner(Vector3 position)
    {
        var go = new GameObject("Cleaner", active: false);
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var nozzle = go.CreateChild("Nozzle").AddComponent<MeshCollider>();
        nozzle.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        nozzle.SetMesh(_square, _facingUp);
        // Off the body's origin, so the centre of mass (and the triangles' points) move as it comes and goes.
        var volume = go.CreateChild("Volume").AddComponent<CylinderCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.3f;
        volume.Height = 0.2f;
        volume.Center = new Vector3(0, 0.1f, 0.6f);
        go.SetActive(true);
        return (body, nozzle, volume);
    }

    private static float HitHeight(Vector3 at, Collider expected)
    {
        Assert.True(Engine.Physics.Raycast(at + new Vector3(0.2f, 5f, -0.3f), -Vector3.UnitY, out var hit, 10f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(expected, hit.Collider);
        return hit.Point.Y;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void SwitchingCollidersOffAndOnKeepsTheTriangles(bool nozzleOff, bool volumeOff)
    {
        var loop = PhysicsScene.NewLoop();
        var (body, nozzle, volume) = Cleaner(new Vector3(3f, 0f, -2f));
        loop.RunFrames(2);
        var built = nozzle.Shapes.ToArray();

        for (var round = 0; round < 3; round++)
        {
            // Moved between levels: the world matrices round differently there.
            body.Transform.Position = new Vector3(3f - round * 1.7f, 0f, -2f + round * 2.3f);
            nozzle.Enabled = !nozzleOff;
            volume.Enabled = !volumeOff;
            loop.RunFrames(2);
            nozzle.Enabled = true;
            loop.RunFrames(1);
            volume.Enabled = true;
            loop.RunFrames(2);

            Assert.Equal(built, nozzle.Shapes);
            Assert.Equal(0.5f, HitHeight(body.Transform.Position, nozzle), 4);
        }
    }

    [Fact]
    public void ANewMeshOrPlaceIsBuiltAfresh()
    {
        var loop = PhysicsScene.NewLoop();
        var (_, nozzle, _) = Cleaner(Vector3.Zero);
        loop.RunFrames(2);

        // Same points, triangles turned over: a ray from above no longer meets their front.
        nozzle.Enabled = false;
        nozzle.SetMesh(_square, _facingDown);
        loop.RunFrames(1);
        nozzle.Enabled = true;
        loop.RunFrames(2);
        Assert.False(Engine.Physics.Raycast(new Vector3(0.2f, 5f, -0.3f), -Vector3.UnitY, 10f, triggers: QueryTriggerInteraction.Ignore));

        nozzle.SetMesh(_square, _facingUp);
        nozzle.Enabled = false;
        nozzle.Center = new Vector3(0, 0.25f, 0);
        loop.RunFrames(1);
        nozzle.Enabled = true;
        loop.RunFrames(2);
        Assert.Equal(0.75f, HitHeight(Vector3.Zero, nozzle), 4);
    }
}
