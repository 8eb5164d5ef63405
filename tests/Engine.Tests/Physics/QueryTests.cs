/*
 * Checks rays, linecasts, overlap spheres, bounds, point containment and pointer picking against
 * colliders built from game objects. Each test starts with PhysicsScene.NewLoop() and only then
 * makes its objects. Four tests share the Corridor layout and query it without running a frame,
 * while the falling and scaling tests run frames first and then measure where things ended up.
 * Expected numbers come from the shapes' sizes and positions, so changing a size in a set-up means
 * recomputing the numbers asserted below it.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Floor (Default), a trigger curtain at x = 2 and a wall at x = 5 on the objects layer.</summary>
    private static (BoxCollider Floor, BoxCollider Curtain, BoxCollider Wall) Corridor()
    {
        var floor = PhysicsScene.Floor();
        // The curtain is 0.2 thick around x = 2, so a ray from the origin enters it at 1.9. The
        // wall is 1 thick around x = 5, so its near face is at 4.5. Both are 2 high around y = 1
        // and stand on the floor's top at y = 0.
        var curtain = new GameObject("Curtain") { Layer = Layers.FailObjectsFallTrigger };
        curtain.Transform.Position = new Vector3(2f, 1f, 0);
        var curtainBox = curtain.AddComponent<BoxCollider>();
        curtainBox.Size = new Vector3(0.2f, 2f, 4f);
        curtainBox.IsTrigger = true;
        var wall = new GameObject("Wall") { Layer = Layers.ObjectsOnCarpet };
        wall.Transform.Position = new Vector3(5f, 1f, 0);
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.Size = new Vector3(1f, 2f, 4f);
        return (floor, curtainBox, wallBox);
    }

    /// <summary>
    /// The first two rows differ only in trigger handling: UseGlobal stops at the curtain, Ignore
    /// passes through to the wall. In the third, Collide would accept the curtain but its layer is
    /// not in the mask. In the last only the floor is left, and a level ray at y = 1 runs above it.
    /// </summary>
    [Theory]
    [InlineData(Layers.Everything, QueryTriggerInteraction.UseGlobal, "Curtain", 1.9f)]
    [InlineData(Layers.Everything, QueryTriggerInteraction.Ignore, "Wall", 4.5f)]
    [InlineData(1 << Layers.ObjectsOnCarpet, QueryTriggerInteraction.Collide, "Wall", 4.5f)]
    [InlineData(1 << Layers.Default, QueryTriggerInteraction.Collide, null, 0f)]
    public void RayHitsTheNearestColliderOnTheMaskedLayers(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        PhysicsScene.NewLoop();
        Corridor();

        // The direction is 3 long on purpose: the expected distances are still world units (1.9
        // and 4.5), so its length must not scale the result. The name is written Engine.Physics
        // because plain Physics would mean this test's own namespace.
        var hit = Engine.Physics.Raycast(new Vector3(0, 1f, 0), new Vector3(3f, 0, 0), out var info, 100f, mask, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null)
            return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(distance, 1f, 0), info.Point);
        // The normal points back towards the ray's start, so a ray along +x gets -1 in x.
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    [Fact]
    public void RayStopsAtItsLengthAndIgnoresTheColliderItStartsIn()
    {
        PhysicsScene.NewLoop();
        var (floor, _, _) = Corridor();
        var down = new Vector3(0, -1f, 0);

        // The floor's top is 3 below the start: a length of 2.5 ends above it, 3.5 reaches it.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 3f, 0), down, out _, 2.5f));
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 3f, 0), down, out var hit, 3.5f));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(new Vector3(0, 1f, 0), hit.Normal);
        Assert.Equal(0f, hit.Point.Y, 4);

        // From inside the wall the ray leaves it and finds nothing else on that layer.
        Assert.False(Engine.Physics.Raycast(new Vector3(5f, 1f, 0), Vector3.UnitX, out _, 10f, 1 << Layers.ObjectsOnCarpet));
    }

    [Fact]
    public void LinecastReportsOnlyCollidersBetweenItsEnds()
    {
        PhysicsScene.NewLoop();
        Corridor();
        var wallOnly = 1 << Layers.ObjectsOnCarpet;

        // The wall begins at x = 4.5, so a line ending at 4.4 falls just short and one ending at
        // 4.6 just enters it.
        Assert.False(Engine.Physics.Linecast(new Vector3(0, 1f, 0), new Vector3(4.4f, 1f, 0), wallOnly));
        Assert.True(Engine.Physics.Linecast(new Vector3(0, 1f, 0), new Vector3(4.6f, 1f, 0), out var hit, wallOnly));
        Assert.Equal("Wall", hit.Collider.Name);
        // The same short line without a mask crosses the curtain at 1.9, so triggers count when no
        // trigger option is given.
        Assert.True(Engine.Physics.Linecast(new Vector3(0, 1f, 0), new Vector3(4.4f, 1f, 0), out hit));
        Assert.Equal("Curtain", hit.Collider.Name);
    }

    [Fact]
    public void QueriesSeeCollidersCreatedAndMovedThisFrame()
    {
        var loop = PhysicsScene.NewLoop();
        // A frame runs before the post exists, so the queries below can't rely on a step having
        // taken the post in: no frame runs between creating, moving or deactivating it and asking.
        loop.RunFrame();
        var post = new GameObject("Post");
        post.AddComponent<BoxCollider>();
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5f, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Post", hit.Collider.Name);

        post.Transform.Position = new Vector3(10f, 0, 0);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5f, 0), -Vector3.UnitY, 10f));
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 5f, 0), -Vector3.UnitY, 10f));

        post.SetActive(false);
        Assert.False(Engine.Physics.Raycast(new Vector3(10f, 5f, 0), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersInCreationOrder()
    {
        PhysicsScene.NewLoop();
        var (floor, curtain, wall) = Corridor();

        // The sphere reaches down to y = -0.1, below the floor's top, and its centre lies inside
        // the curtain. The arrays are compared in order, so the floor must come first, as Corridor
        // makes it first.
        Assert.Equal(new Collider[] { floor, curtain }, Engine.Physics.OverlapSphere(new Vector3(2f, 0.2f, 0), 0.3f));
        Assert.Equal(new Collider[] { floor }, Engine.Physics.OverlapSphere(new Vector3(2f, 0.2f, 0), 0.3f, Layers.Everything, QueryTriggerInteraction.Ignore));
        // Measured to the wall's face at 4.5: 3.9 + 0.7 = 4.6 touches it, 3.9 + 0.5 = 4.4 does
        // not.
        Assert.Equal(new Collider[] { wall }, Engine.Physics.OverlapSphere(new Vector3(3.9f, 1f, 0), 0.7f, 1 << Layers.ObjectsOnCarpet));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(3.9f, 1f, 0), 0.5f, 1 << Layers.ObjectsOnCarpet));
    }

    [Fact]
    public void StaticTriangleMeshIsSolidAndHitByRays()
    {
        var loop = PhysicsScene.NewLoop();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, 1f, 0);
        var mesh = ground.AddComponent<MeshCollider>();
        var v = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
        // Two triangles share the diagonal from corner 0 to corner 2. Their index order gives both
        // a cross product along +y, so they face up towards the falling box.
        mesh.SetMesh(v, new[] { 0, 2, 1, 0, 3, 2 });
        // The box comes down at x = z = 1, right on the diagonal where the two triangles meet, so
        // the seam has to carry it too.
        var box = PhysicsScene.Box("Box", new Vector3(1f, 3f, 1f), Vector3.One);

        loop.RunFrames(120);

        // At rest the centre is half a box above the ground: 1 + 0.5 = 1.5. The range leaves 0.05
        // for sinking in and 0.01 above.
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.51f);
        // The ray goes down at x = -2, clear of the box around x = 1, so the mesh is what it
        // meets.
        Assert.True(Engine.Physics.Raycast(new Vector3(-2f, 4f, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 4);
        Assert.Equal(new Bounds(new Vector3(0, 1f, 0), new Vector3(10f, 0, 10f)), mesh.Bounds);
    }

    [Fact]
    public void ConvexMeshColliderMovesOnADynamicBody()
    {
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        // Built inactive, so the mesh, its convex flag and the body are all set when
        // SetActive(true) brings the object in.
        var go = new GameObject("Wedge", active: false);
        go.Transform.Position = new Vector3(0, 2f, 0);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.Convex = true;
        // A unit cube given as its eight corners.
        var corners = new List<Vector3>();
        // The three low bits of i pick the sign of x, y and z: i = 5 (binary 101) gives (0.5,
        // -0.5, 0.5).
        for (var i = 0; i < 8; i++)
            corners.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        // The one triangle listed is half of the z = -0.5 face, yet the rest height expected below
        // is that of a whole cube, which takes all eight corners.
        mesh.SetMesh(corners.ToArray(), new[] { 0, 1, 2 });
        go.AddComponent<Rigidbody>();
        go.SetActive(true);

        loop.RunFrames(150);

        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void TriangleMeshOnABodyThatTurnsDynamicCollidesAsItsHull()
    {
        var loop = PhysicsScene.NewLoop();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            PhysicsScene.Floor();
            var go = new GameObject("Crate", active: false);
            go.Transform.Position = new Vector3(0, 2f, 0);
            var corners = new Vector3[8];
            for (var i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            // Triangles cover only the z = -0.5 and z = 0.5 faces; the bottom and the other sides
            // are open. Resting at 0.5 therefore needs the hull around the corners.
            go.AddComponent<MeshCollider>().SetMesh(corners, new[] { 0, 1, 3, 0, 3, 2, 4, 7, 5, 4, 6, 7 });
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            go.SetActive(true);
            loop.RunFrames(10);
            // Compared exactly: while kinematic the crate must not fall at all in ten frames.
            Assert.Equal(2f, go.Transform.Position.Y);

            // The switch is made on an active object that has already been stepped, so the
            // collider has to change from triangles to a hull in mid-run and log a warning about
            // it.
            rb.IsKinematic = false;
            loop.RunFrames(150);
            Assert.InRange(go.Transform.Position.Y, 0.45f, 0.51f);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("convex hull", StringComparison.Ordinal));
        }
        finally
        {
            // The log is shared by the whole process, so the sink is taken off even when an
            // assertion throws.
            Log.RemoveSink(sink);
        }
    }

    /// <summary>A static collider whose object is scaled frame after frame (a squash tween) is found at its new size.</summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    [InlineData("convex mesh")]
    public void A_static_collider_scaled_step_after_step_is_hit_at_its_new_size(string shape)
    {
        var loop = PhysicsScene.NewLoop();
        var go = new GameObject(shape);
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        // One unit tall with its base at the object's origin, so its top is at the object's scale.
        Collider collider = shape switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            "cylinder" => go.AddComponent<CylinderCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<MeshCollider>(),
        };
        if (collider is MeshCollider hull)
        {
            hull.Convex = true;
            var corners = new List<Vector3>();
            foreach (var x in new[] { -0.5f, 0.5f })
            {
                foreach (var y in new[] { -0.5f, 0.5f })
                {
                    foreach (var z in new[] { -0.5f, 0.5f })
                        corners.Add(new Vector3(x, y, z));
                }
            }
            // No triangles are given: the corner points alone have to be enough for a convex hull.
            hull.SetMesh(corners.ToArray(), Array.Empty<int>());
        }
        // Cylinder and capsule are 2 tall by default, so they are cut to the one unit the checks
        // below assume. Box, sphere and hull already measure 1 across.
        if (collider is AxialCollider axial)
        {
            axial.Radius = 0.25f;
            axial.Height = 1f;
        }
        collider.Center = new Vector3(0f, 0.5f, 0f);
        // The collider is in the world at scale 1 before the first change, so the loop tests
        // updating it, not creating it.
        loop.RunFrame();

        // The scale grows in steps, drops sharply from 2.5 to 0.5 and returns to 1, so a size kept
        // from an earlier step shows in either direction.
        foreach (var scale in new[] { 1.5f, 2f, 2.5f, 0.5f, 1f })
        {
            go.Transform.LocalScale = new Vector3(scale);
            loop.RunFrame();

            Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var top, 20f));
            Assert.Same(collider, top.Collider);
            // The centre offset scales along with the shape: at 2.5 the centre is at 1.25 and the
            // half height is 1.25, which puts the top at 2.5.
            Assert.Equal(scale, top.Point.Y, 3);
            // Across: the ray just outside the scaled side misses, just inside it hits.
            var half = (collider is AxialCollider ? 0.25f : 0.5f) * scale;
            Assert.False(Engine.Physics.Raycast(new Vector3(half + 0.02f, 10f, 0f), -Vector3.UnitY, 20f));
            Assert.True(Engine.Physics.Raycast(new Vector3(half - 0.02f, 10f, 0f), -Vector3.UnitY, 20f));
        }
    }

    [Fact]
    public void ColliderBoundsFollowPlacementScaleAndShape()
    {
        PhysicsScene.NewLoop();
        var go = new GameObject("Thing");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        go.Transform.Rotation = MathUtil.Euler(0, 90f, 0);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 4f);
        box.Center = new Vector3(0, 1f, 0);
        // Scaling turns the size (1, 2, 4) into (2, 2, 4), and the quarter turn about y swaps x
        // and z to give (4, 2, 2). The centre offset along y is untouched by the turn, so it lifts
        // the centre from y = 2 to 3.
        AssertBounds(new Vector3(1f, 3f, 3f), new Vector3(4f, 2f, 2f), box.Bounds);

        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // A sphere stays round under uneven scale: the 2 on x applies to the whole radius, 0.5 * 2
        // = 1, so it is 2 across on every axis.
        AssertBounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f), sphere.Bounds);

        var upright = new GameObject("Bottle");
        var cylinder = upright.AddComponent<CylinderCollider>();
        cylinder.Radius = 0.5f;
        cylinder.Height = 3f;
        AssertBounds(Vector3.Zero, new Vector3(1f, 3f, 1f), cylinder.Bounds);
        var capsule = upright.AddComponent<CapsuleCollider>();
        capsule.Direction = ColliderAxis.Z;
        // With the default radius 0.5 and height 2, the height includes the round caps: 2 along z,
        // not 3.
        AssertBounds(Vector3.Zero, new Vector3(1f, 1f, 2f), capsule.Bounds);
    }

    /// <summary>
    /// Offsets are from the shape's centre, in world axes. The sphere's radius becomes 1, and (0.8,
    /// 0.8) is 1.13 away. The capsule's straight part ends at z = 1, so (0.4, 1.4) is 0.57 from the
    /// cap's centre, beyond its 0.5. The cylinder ends flat at z = 1, so a point near its rim at
    /// 0.95 is still inside.
    /// </summary>
    [Theory]
    [InlineData("box", 0.9f, 0f, 0f, true)]
    [InlineData("box", 0f, 0.6f, 0f, false)]
    [InlineData("sphere", 0f, 0f, 0.95f, true)]
    [InlineData("sphere", 0.8f, 0.8f, 0f, false)]
    [InlineData("capsule", 0f, 0f, 1.4f, true)]
    [InlineData("capsule", 0.4f, 0f, 1.4f, false)]
    [InlineData("cylinder", 0.45f, 0f, 0.95f, true)]
    [InlineData("cylinder", 0f, 0f, 1.05f, false)]
    public void ContainsPointFollowsTheShapeItsScaleAndTurn(string shape, float x, float y, float z, bool expected)
    {
        PhysicsScene.NewLoop();
        var go = new GameObject("Shape");
        go.Transform.Position = new Vector3(10f, 0, 0);
        go.Transform.Rotation = MathUtil.Euler(90f, 0, 0); // local y now points along world z
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Collider collider = shape switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<CylinderCollider>(),
        };
        if (collider is CapsuleCollider capsule)
        {
            capsule.Radius = 0.25f; // 0.5 across after the x scale of 2
            capsule.Height = 3f;
        }
        if (collider is CylinderCollider cylinder)
            cylinder.Radius = 0.25f;

        Assert.Equal(expected, collider.ContainsPoint(new Vector3(10f + x, y, z)));
    }

    [Fact]
    public void PointerRaycasterFindsTheColliderUnderTheScreenPoint()
    {
        var loop = PhysicsScene.NewLoop();
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0, 0, -10f);
        eye.AddComponent<Camera>();
        var raycaster = eye.AddComponent<PhysicsRaycaster>();
        raycaster.EventMask = ~(1 << Layers.UI);
        var target = new GameObject("Target");
        target.AddComponent<BoxCollider>();
        var hidden = new GameObject("Hidden") { Layer = Layers.UI };
        hidden.Transform.Position = new Vector3(3f, 0, 0);
        hidden.AddComponent<BoxCollider>();
        loop.RunFrame();

        // The middle of the screen looks straight along the camera's forward axis, here +z, so
        // moving the eye sideways chooses which object is under the point.
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.Same(target, PointerInput.Instance.RaycastTopmost(center));
        // Now only the hidden object is straight ahead, and its UI layer is the one taken out of
        // the event mask.
        eye.Transform.Position = new Vector3(3f, 0, -10f);
        Assert.Null(PointerInput.Instance.RaycastTopmost(center));
        // The eye goes back to where it found the target, so the null below comes from the
        // disabled raycaster alone.
        raycaster.Enabled = false;
        eye.Transform.Position = new Vector3(0, 0, -10f);
        Assert.Null(PointerInput.Instance.RaycastTopmost(center));
    }

    /// <summary>
    /// Compares within 1e-4 because turned bounds carry rounding errors, and puts the actual value
    /// in the failure message.
    /// </summary>
    private static void AssertBounds(Vector3 center, Vector3 size, Bounds actual)
    {
        Assert.True(Vector3.Distance(center, actual.Center) < 1e-4f, $"centre {actual.Center}");
        Assert.True(Vector3.Distance(size, actual.Size) < 1e-4f, $"size {actual.Size}");
    }
}
