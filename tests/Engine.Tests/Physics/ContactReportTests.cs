/*
 * Checks which objects hear of collisions and triggers, in what order and with what data. Tests
 * build a small scene with PhysicsScene, attach CollisionLog components and run frames, then
 * compare the logged strings. Logs leave out stay entries unless LogStay is set, which is why some
 * tests can compare complete lists. Covered are child colliders, destroyed objects, kinematic
 * sweeps, ignored layer pairs and handlers that throw.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ContactReportTests
{
    [Fact]
    public void ContactIsReportedToBothObjectsAndToTheRigidbodyOfAChildCollider()
    {
        var loop = PhysicsScene.NewLoop();
        var floor = PhysicsScene.Floor();
        floor.Name = "Floor";
        var floorLog = floor.GameObject.AddComponent<CollisionLog>();
        floorLog.LogStay = true;

        // The body is on the root and the collider on the child, so both must receive the contact.
        // Activation waits until the hierarchy is complete.
        var root = new GameObject("Crate", active: false);
        root.Transform.Position = new Vector3(0, 1.5f, 0);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<CollisionLog>();
        rootLog.LogStay = true;
        var child = root.CreateChild("Lid");
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<CollisionLog>();
        root.SetActive(true);

        loop.RunFrames(60);
        Assert.Equal("enter Floor", rootLog.Entries[0]);
        Assert.Equal("stay Floor", rootLog.Entries[^1]);
        Assert.Equal(new[] { "enter Floor" }, childLog.Entries);
        // The other side is named after the collider that touched, so the floor sees Lid and not
        // Crate.
        Assert.Equal("enter Lid", floorLog.Entries[0]);
        Assert.DoesNotContain(floorLog.Entries, e => e.StartsWith("exit", StringComparison.Ordinal));

        var crateView = rootLog.Enters[0];
        Assert.Same(floor, crateView.Collider);
        Assert.Null(crateView.Rigidbody);
        Assert.True(crateView.ContactCount > 0);
        // Each side gets its own view of the contact, with the normal pointing towards the
        // receiver: up for the crate, down for the floor. The floor has no body, so the crate's
        // view has a null Rigidbody.
        Assert.All(crateView.GetContacts(), c => Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}"));
        Assert.True(crateView.RelativeVelocity.Y < -1f, $"impact velocity {crateView.RelativeVelocity}");
        var floorView = floorLog.Enters[0];
        Assert.Same(rb, floorView.Rigidbody);
        Assert.All(floorView.GetContacts(), c => Assert.True(c.Normal.Y < -0.99f));
        Assert.All(floorView.GetContacts(), c => Assert.InRange(c.Point.Y, -0.05f, 0.05f));

        // Moving the body straight up breaks the contact without any bounce, and two frames
        // suffice for the exit to reach all three logs.
        rb.Position = new Vector3(0, 5f, 0);
        loop.RunFrames(2);
        Assert.Equal("exit Floor", rootLog.Entries[^1]);
        Assert.Equal("exit Floor", childLog.Entries[^1]);
        Assert.Equal("exit Lid", floorLog.Entries[^1]);
        Assert.Single(rootLog.Entries, e => e == "enter Floor");
    }

    [Fact]
    public void DestroyingOneSideEndsTheContactForTheOther()
    {
        var loop = PhysicsScene.NewLoop();
        var floor = PhysicsScene.Floor();
        var floorLog = floor.GameObject.AddComponent<CollisionLog>();
        // The box starts 0.1 above the floor and lands after about 0.14 s, well within the 20
        // frames.
        var box = PhysicsScene.Box("Box", new Vector3(0, 0.6f, 0), Vector3.One);
        loop.RunFrames(20);
        Assert.Equal(new[] { "enter Box" }, floorLog.Entries);

        EngineObject.Destroy(box.GameObject);
        loop.RunFrames(3);
        // The exit still carries the name of the destroyed box.
        Assert.Equal(new[] { "enter Box", "exit Box" }, floorLog.Entries);
    }

    [Fact]
    public void KinematicTriggerSweepingOverStaticItemsReportsEnterStayExitInOrder()
    {
        var loop = PhysicsScene.NewLoop();
        var items = new List<SphereCollider>();
        for (var i = 0; i < 2; i++)
        {
            var item = new GameObject($"Item{i}") { Layer = Layers.SmallStuffCollider };
            item.Transform.Position = new Vector3(2f, 0, i * 0.3f);
            var sphere = item.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            items.Add(sphere);
        }
        var itemLog = items[0].GameObject.AddComponent<CollisionLog>();
        var nozzle = new GameObject("Nozzle", active: false) { Layer = Layers.VacuumCleanerCollider };
        var volume = nozzle.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centred at z = 0.15 with a depth of 1, the volume spans z from -0.35 to 0.65 and so
        // takes in both items, at z = 0 and 0.3, on the same step.
        volume.Size = new Vector3(0.5f, 0.5f, 1f);
        nozzle.AddComponent<Rigidbody>().IsKinematic = true;
        var nozzleLog = nozzle.AddComponent<CollisionLog>();
        nozzleLog.LogStay = true;
        nozzle.SetActive(true);

        // Sweep the nozzle along x through both items, 0.1 per frame.
        for (var f = 0; f < 40; f++)
        {
            // With half width 0.25 and item radius 0.1, the overlap lasts from about x = 1.65 to
            // 2.35. That is several frames, enough for stays between enter and exit, and the sweep
            // ends well past it at 3.9.
            nozzle.Transform.Position = new Vector3(f * 0.1f, 0, 0.15f);
            loop.RunFrame();
        }

        var log = nozzleLog.Entries;
        var enter0 = log.IndexOf("trigger enter Item0");
        var enter1 = log.IndexOf("trigger enter Item1");
        // Both items are reached together, so their enters must be neighbours in the log, in item
        // order.
        Assert.True(enter0 >= 0 && enter1 == enter0 + 1, string.Join(", ", log));
        Assert.Contains("trigger stay Item0", log);
        Assert.True(log.IndexOf("trigger exit Item0") > log.LastIndexOf("trigger stay Item0"));
        Assert.Single(log, e => e == "trigger enter Item0");
        Assert.Single(log, e => e == "trigger exit Item1");
        // Trigger entries begin with "trigger", so this rules out a solid collision being reported
        // as well.
        Assert.DoesNotContain(log, e => e.StartsWith("enter", StringComparison.Ordinal));
        Assert.Equal(new[] { "trigger enter Nozzle", "trigger exit Nozzle" }, itemLog.Entries);
    }

    [Fact]
    public void TriggerNeitherPushesNorStopsButReportsTheBodyInside()
    {
        var loop = PhysicsScene.NewLoop();
        var zone = new GameObject("FallZone", active: false);
        zone.Transform.Position = new Vector3(0, -1f, 0);
        var zoneCollider = zone.AddComponent<BoxCollider>();
        zoneCollider.Size = new Vector3(4f, 1f, 4f);
        zoneCollider.IsTrigger = true;
        var zoneLog = zone.AddComponent<CollisionLog>();
        zone.SetActive(true);
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 1f, 0), 0.25f);

        loop.RunFrames(90);

        // Resting on the zone would hold the ball near -0.25, while 1.5 s of free fall takes it to
        // about -10.
        Assert.True(ball.Transform.Position.Y < -3f, $"ball at {ball.Transform.Position}");
        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, zoneLog.Entries);
    }

    [Fact]
    public void IgnoredLayerPairPassesThroughSilentlyUntilRestored()
    {
        var loop = PhysicsScene.NewLoop();
        var floor = PhysicsScene.Floor(layer: Layers.CarpetCollider);
        var floorLog = floor.GameObject.AddComponent<CollisionLog>();
        var sensor = new GameObject("Sensor", active: false) { Layer = Layers.CarpetCollider };
        sensor.Transform.Position = new Vector3(0, 1f, 0);
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        var sensorLog = sensor.AddComponent<CollisionLog>();
        sensor.SetActive(true);
        // The pair is ignored before the ghost exists, so no contact can start beforehand.
        Engine.Physics.IgnoreLayerCollision(Layers.CarpetCollider, Layers.FailObjects);
        // Asked with the layers swapped, because the setting applies to the pair in either order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(Layers.FailObjects, Layers.CarpetCollider));

        var ghost = PhysicsScene.Box("Ghost", new Vector3(0, 2f, 0), Vector3.One * 0.5f, layer: Layers.FailObjects);
        // A box on a layer that is not ignored proves that the floor still works. It falls 3 units
        // to the side, clear of the sensor.
        var solid = PhysicsScene.Box("Solid", new Vector3(3f, 2f, 0), Vector3.One * 0.5f, layer: Layers.ObjectsOnCarpet);
        loop.RunFrames(90);

        Assert.True(ghost.Transform.Position.Y < -2f, $"ghost at {ghost.Transform.Position}");
        Assert.InRange(solid.Transform.Position.Y, 0.2f, 0.26f);
        Assert.Equal(new[] { "enter Solid" }, floorLog.Entries);
        // The sensor shares the floor's layer and the ghost fell through it, so an ignored pair
        // silences triggers as well as contacts.
        Assert.Empty(sensorLog.Entries);

        Engine.Physics.IgnoreLayerCollision(Layers.CarpetCollider, Layers.FailObjects, false);
        // A new box is needed, since the ghost is already far below the floor. At rest its centre
        // lies at half its size, 0.25, and the range allows for slight sinking.
        var second = PhysicsScene.Box("Second", new Vector3(0, 2f, 0), Vector3.One * 0.5f, layer: Layers.FailObjects);
        loop.RunFrames(90);
        Assert.InRange(second.Transform.Position.Y, 0.2f, 0.26f);
        Assert.Contains("trigger enter Second", sensorLog.Entries);
    }

    private sealed class Thrower : Behaviour, ICollisionEnterHandler
    {
        public int Calls;

        public void OnCollisionEnter(Collision collision)
        {
            // Counted before the throw, so the failed call still shows up in the total.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOtherSideStillHearsOfIt()
    {
        var loop = PhysicsScene.NewLoop();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var floor = PhysicsScene.Floor();
            var floorLog = floor.GameObject.AddComponent<CollisionLog>();
            var box = PhysicsScene.Box("Box", new Vector3(0, 0.6f, 0), Vector3.One);
            var thrower = box.GameObject.AddComponent<Thrower>();
            loop.RunFrames(20);
            // One call in 20 frames shows that a handler that threw is not called again for the
            // same contact.
            Assert.Equal(1, thrower.Calls);
            Assert.Equal(new[] { "enter Box" }, floorLog.Entries);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnCollisionEnter threw InvalidOperationException", StringComparison.Ordinal));
        }
        finally
        {
            // The sink is registered with the static Log, so it is removed even when an assert
            // fails; otherwise it would go on collecting messages from other tests.
            Log.RemoveSink(sink);
        }
    }
}
