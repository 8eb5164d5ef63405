/*
 * Drives rigid bodies through whole scenes and checks where they end up: resting, stacking, being
 * pushed, toppling, changing owner or losing support. The tests build their objects with
 * PhysicsScene or by hand, step the loop a fixed number of frames and compare the result with
 * values worked out from sizes and speeds. Clock and fixed step are both 1/60 s, so 60 frames
 * stand for one second. Mover is attached where a kinematic pusher has to be driven while the loop
 * runs.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>Moves its object at a constant velocity: through the transform every frame, or by MovePosition every step.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        public bool UseMovePosition;

        protected override void Update()
        {
            // The two callbacks test the flag in opposite ways, so just one of them moves the
            // object; if both did, it would be driven twice over.
            if (!UseMovePosition)
                Transform.Position += Velocity * Time.DeltaTime;
        }

        protected override void FixedUpdate()
        {
            if (UseMovePosition)
            {
                // The target is worked out from the body's current position at each step, so the
                // object needs a Rigidbody whenever UseMovePosition is set.
                var rb = GetComponent<Rigidbody>()!;
                rb.MovePosition(rb.Position + Velocity * Time.FixedDeltaTime);
            }
        }
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("scaled box", 0.25f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule lying along x", 0.3f)]
    [InlineData("cylinder standing", 0.5f)]
    public void ShapesComeToRestOnTheFloorAtTheirSize(string shape, float restHeight)
    {
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var go = new GameObject(shape, active: false);
        go.Transform.Position = new Vector3(0, 2, 0);
        // There is no default case: a new name in the InlineData needs a case here, or the body
        // gets no collider and falls past the floor.
        switch (shape)
        {
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            case "scaled box":
                go.Transform.LocalScale = new Vector3(2f, 0.5f, 2f);
                go.AddComponent<BoxCollider>();
                break;
            case "sphere":
                go.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "capsule lying along x":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.6f;
                // Lying along x, the capsule touches the floor with its side, so it rests at its
                // radius of 0.3 and not at its half height of 0.8.
                capsule.Direction = ColliderAxis.X;
                break;
            case "cylinder standing":
                var cylinder = go.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.4f;
                cylinder.Height = 1f;
                break;
        }
        go.AddComponent<Rigidbody>();
        go.SetActive(true);

        loop.RunFrames(180);

        // After 3 s the body may have sunk in by 0.03 but may hover by only 0.01; the second check
        // limits how far it has slid or rolled sideways.
        Assert.InRange(go.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.01f);
        Assert.InRange(new Vector2(go.Transform.Position.X, go.Transform.Position.Z).Length(), 0f, 0.05f);
    }

    [Fact]
    public void StackOfBoxesRestsStably()
    {
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var boxes = new List<Rigidbody>();
        // Each box starts 0.001 above the one below, so no pair overlaps at the start, which the
        // solver would answer by pushing them apart.
        for (var i = 0; i < 6; i++)
            boxes.Add(PhysicsScene.Box($"Box{i}", new Vector3(0, 0.5f + i * 1.001f, 0), Vector3.One));

        loop.RunFrames(300);

        for (var i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Transform.Position;
            // Each contact may give way a little and the sag adds up, so the lower limit widens by
            // 0.03 per box: the top one, i = 5, may sit between 5.32 and 5.51.
            Assert.InRange(p.Y, 0.5f + i - 0.03f * (i + 1), 0.5f + i + 0.01f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.05f);
            Assert.InRange(PhysicsScene.TiltDegrees(boxes[i].Transform), 0f, 2f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyMovedEveryFramePushesDynamicBodies(bool useMovePosition)
    {
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-2f, 0.5f, 0), new Vector3(1f, 1f, 2f), kinematic: true);
        var mover = pusher.GameObject.AddComponent<Mover>();
        mover.Velocity = new Vector3(2f, 0, 0);
        mover.UseMovePosition = useMovePosition;
        var crate = PhysicsScene.Box("Crate", new Vector3(0.5f, 0.5f, 0), Vector3.One, mass: 2f);

        loop.RunFrames(120); // 2 s: the pusher travels 4 units and meets the crate after 1.5

        // The pusher is not pushed back: it is where it was driven.
        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.1f);
        // The crate stays in front of the pusher's face (x = pusher + 0.5 + 0.5).
        Assert.True(crate.Transform.Position.X >= pusher.Transform.Position.X + 0.95f,
            $"crate at {crate.Transform.Position.X}, pusher at {pusher.Transform.Position.X}");
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>A stool (seat on a block) with a bottle standing on it, pushed low by a kinematic pusher.</summary>
    [Fact]
    public void BottleOnPushedStoolToppleAndLandsOnTheCarpet()
    {
        var loop = PhysicsScene.NewLoop();
        var carpet = PhysicsScene.Floor(layer: Layers.CarpetCollider);
        var landings = carpet.GameObject.AddComponent<CollisionLog>();
        var stool = PhysicsScene.Box("Stool", new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), mass: 3f, layer: Layers.ObjectsOnCarpet);
        var bottleGo = new GameObject("Bottle", active: false) { Layer = Layers.FailObjects };
        // The stool's top at 0.8 plus half the bottle's height of 1.2, so the bottle starts
        // standing exactly on the seat.
        bottleGo.Transform.Position = new Vector3(0, 0.8f + 0.6f, 0);
        var bottleShape = bottleGo.AddComponent<CylinderCollider>();
        bottleShape.Radius = 0.12f;
        bottleShape.Height = 1.2f;
        var bottle = bottleGo.AddComponent<Rigidbody>();
        bottle.Mass = 0.5f;
        bottleGo.SetActive(true);
        // The front face starts at x = -0.9, half a unit from the stool's side at -0.4, so the
        // pusher touches nothing while the bottle settles.
        var pusher = PhysicsScene.Box("Cleaner", new Vector3(-1.2f, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), kinematic: true, layer: Layers.VacuumCleanerCollider);

        loop.RunFrames(30); // settle
        Assert.InRange(PhysicsScene.TiltDegrees(bottle.Transform), 0f, 2f);

        var mover = pusher.GameObject.AddComponent<Mover>();
        // At 4 units per second, 30 frames carry the pusher 2 units, from -1.2 to 0.8. It meets
        // the stool after 1/8 s, and the later stop gives the bottle time to come down.
        mover.Velocity = new Vector3(4f, 0, 0);
        loop.RunFrames(30);
        mover.Velocity = Vector3.Zero;
        loop.RunFrames(150);

        Assert.True(PhysicsScene.TiltDegrees(bottle.Transform) > 60f, $"bottle tilt {PhysicsScene.TiltDegrees(bottle.Transform)}");
        // A bottle standing on the carpet would have its middle at 0.6, so a height under 0.5
        // means it is off the seat and no longer upright.
        Assert.True(bottle.Transform.Position.Y < 0.5f, $"bottle at {bottle.Transform.Position}");
        Assert.Contains(landings.Entries, e => e == "enter Bottle");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void CentreOfMassDecidesWhetherATiltedBodyFallsOrRightsItself(bool lowCentreOfMass, bool expectFall)
    {
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var go = new GameObject("Post", active: false);
        // A post of 0.4 × 2 × 0.4 leaning 20° on one bottom edge; its middle is outside the base from 11° on.
        var lean = MathUtil.Euler(0, 0, 20f);
        go.Transform.Rotation = lean;
        go.Transform.Position = new Vector3(0, 0.02f, 0) - Vector3.Transform(new Vector3(0.2f, -1f, 0), lean);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2f, 0.4f);
        var rb = go.AddComponent<Rigidbody>();
        // A mass centre 0.1 above the base passes outside it only beyond about 63° (atan of 0.2 /
        // 0.1), far more than the lean of 20°, so the post swings back.
        if (lowCentreOfMass)
            rb.CenterOfMass = new Vector3(0, -0.9f, 0);
        go.SetActive(true);

        loop.RunFrames(240);

        var tilt = PhysicsScene.TiltDegrees(go.Transform);
        if (expectFall)
            Assert.True(tilt > 60f, $"tilt {tilt}");
        else
            Assert.True(tilt < 5f, $"tilt {tilt}");
    }

    [Fact]
    public void CustomCentreOfMassCanBeResetToTheComputedOne()
    {
        var loop = PhysicsScene.NewLoop();
        var go = new GameObject("Body", active: false);
        go.AddComponent<BoxCollider>().Center = new Vector3(0, 1f, 0);
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity the body stays at the origin with no turn, so local and world centres
        // agree and can be compared exactly.
        rb.UseGravity = false;
        go.SetActive(true);
        loop.RunFrame();
        Assert.Equal(new Vector3(0, 1f, 0), rb.CenterOfMass);

        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        loop.RunFrame();
        Assert.True(rb.HasCustomCenterOfMass);
        Assert.Equal(new Vector3(0, -0.5f, 0), rb.WorldCenterOfMass);

        rb.ResetCenterOfMass();
        loop.RunFrame();
        Assert.False(rb.HasCustomCenterOfMass);
        Assert.Equal(new Vector3(0, 1f, 0), rb.CenterOfMass);
        Assert.Equal(new Vector3(0, 1f, 0), rb.WorldCenterOfMass);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void SwitchingKinematicOffLetsTheBodyFallAndOnHoldsIt()
    {
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var rb = PhysicsScene.Box("Box", new Vector3(0, 3f, 0), Vector3.One, kinematic: true);
        loop.RunFrames(30);
        Assert.Equal(3f, rb.Transform.Position.Y);

        rb.IsKinematic = false;
        loop.RunFrames(20);
        var falling = rb.Transform.Position.Y;
        // The box would rest at 0.5, so above 1 it is still in mid-air when it is switched back,
        // and the floor can't be what holds it afterwards.
        Assert.InRange(falling, 1f, 2.9f);

        rb.IsKinematic = true;
        loop.RunFrames(20);
        Assert.Equal(falling, rb.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void FrozenRotationKeepsABodyUprightWhenHitOffCentre()
    {
        var loop = PhysicsScene.NewLoop();
        Engine.Physics.Gravity = Vector3.Zero;
        var free = PhysicsScene.Box("Free", new Vector3(0, 0, 0), Vector3.One);
        var frozen = PhysicsScene.Box("Frozen", new Vector3(0, 0, 5), Vector3.One);
        frozen.Constraints = RigidbodyConstraints.FreezeRotation;
        loop.RunFrame();
        // The points are in world space, each half a unit off its box's centre in x and y, so the
        // impulse pushes along z and also twists. The free box is the control: it shows that this
        // hit does cause a turn.
        free.AddForceAtPosition(new Vector3(0, 0, 5f), new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
        frozen.AddForceAtPosition(new Vector3(0, 0, 5f), new Vector3(0.5f, 0.5f, 5), ForceMode.Impulse);
        loop.RunFrames(30);

        Assert.True(Quaternion.Dot(free.Transform.Rotation, Quaternion.Identity) < 0.999f);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.True(frozen.Transform.Position.Z > 5.5f);
    }

    [Fact]
    public void TwoRunsOfTheSameSceneGiveIdenticalPoses()
    {
        // A static local function can't capture anything from the test, and each run starts with a
        // fresh loop, so the runs share nothing but the engine's static state.
        static List<(Vector3, Quaternion)> Run()
        {
            var loop = PhysicsScene.NewLoop();
            PhysicsScene.Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                // Spreads the bodies over four columns in x and three rows in z, each body 0.7
                // higher than the last: i = 5 starts at (-0.25, 4.5, 0).
                var p = new Vector3((i % 4) * 0.45f - 0.7f, 1f + i * 0.7f, (i / 4) * 0.3f - 0.3f);
                bodies.Add(i % 3 == 0
                    ? PhysicsScene.Sphere($"S{i}", p, 0.3f)
                    : PhysicsScene.Box($"B{i}", p, new Vector3(0.5f, 0.4f, 0.6f)));
                bodies[^1].Transform.Rotation = MathUtil.Euler(i * 17f, i * 31f, i * 7f);
            }
            loop.RunFrames(240);
            return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Contains(first, pose => pose.Item1.Y < 2f); // the pile actually fell and collided
    }

    [Fact]
    public void ReparentedColliderMovesToItsNewOwner()
    {
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var shelf = new GameObject("Shelf");
        shelf.Transform.Position = new Vector3(5f, 3f, 0);
        var stool = PhysicsScene.Box("Stool", new Vector3(0, 0.5f, 0), Vector3.One);
        // The bottle has a collider but no Rigidbody, so its shape belongs to the body found
        // further up the hierarchy, here the stool.
        var bottle = new GameObject("Bottle", stool.Transform);
        bottle.Transform.LocalPosition = new Vector3(0, 1f, 0);
        bottle.AddComponent<SphereCollider>().Radius = 0.2f;
        loop.RunFrames(10);
        Assert.Same(stool, bottle.GetComponent<Collider>()!.AttachedRigidbody);

        // Moved onto a static object, the part stays where it was put while the stool is knocked away.
        bottle.Transform.SetParent(shelf.Transform);
        bottle.Transform.Position = new Vector3(5f, 3f, 0);
        stool.Velocity = new Vector3(3f, 0, 0);
        loop.RunFrames(30);
        Assert.Null(bottle.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(new Vector3(5f, 3f, 0), bottle.Transform.Position);
        // The transform alone doesn't prove where the physics shape is; the ray does, as Shelf has
        // no collider of its own to be hit.
        Assert.True(Engine.Physics.Raycast(new Vector3(5f, 5f, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Bottle", hit.Collider.Name);

        // Moved under a falling body, it falls with it.
        var ball = PhysicsScene.Sphere("Ball", new Vector3(-5f, 4f, 0), 0.3f);
        bottle.Transform.SetParent(ball.Transform);
        loop.RunFrames(60);
        Assert.Same(ball, bottle.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.True(bottle.Transform.Position.Y < 2f, $"bottle at {bottle.Transform.Position}");
    }

    [Fact]
    public void DisablingTheOnlySupportLetsTheBodyFall()
    {
        var loop = PhysicsScene.NewLoop();
        var floor = PhysicsScene.Floor();
        var rb = PhysicsScene.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        loop.RunFrames(120);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.51f);
        // The box has to be asleep for the next step to mean anything: gravity doesn't move a
        // sleeping body, so disabling the floor must wake it.
        Assert.True(rb.IsSleeping);

        floor.Enabled = false;
        loop.RunFrames(30);
        Assert.True(rb.Transform.Position.Y < 0f, $"box at {rb.Transform.Position}");

        floor.Enabled = true;
        EngineObject.Destroy(rb.GameObject);
        loop.RunFrame();
        // One body is the floor alone: 2 would mean the destroyed box left its body behind, 0 that
        // the floor didn't come back.
        Assert.Equal(1, Engine.Physics.World.BodyCount);
    }
}
