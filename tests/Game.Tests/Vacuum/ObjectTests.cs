/*
 * Checks the things that stand on or fall onto a carpet: placing objects on placeholders, parts
 * that lose the game on landing, the spill they leave, thuds from the cleaner, and template slots
 * that take turns. The physics tests build plain boxes on chosen layers, run the loop and then
 * read events, counters and positions. Objects under test are mostly created inactive, given their
 * components and fields, and only then switched on, so that nothing starts half set up. The
 * turn-taking counters outlive single objects, and a new world sets them back to 0.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Vacuum;

public class ObjectTests
{
    [Fact]
    public void Objects_take_consecutive_placeholders_from_the_counter_across_kinds_and_wrap_round()
    {
        using var world = new VacuumTestWorld();
        var carpet = VacuumTestWorld.CarpetTemplate("Round", VacuumTestWorld.Texture("R0")).Instantiate().GetComponent<Carpet>()!;
        var parent = new GameObject("Objects").Transform;
        // The parent is assigned while the object is still inactive, so whatever runs on
        // activation finds it set.
        var go = new GameObject("Gameplay", active: false);
        var state = go.AddComponent<GameplayGameState>();
        state.Carpet3dObjectsParent = parent;
        go.SetActive(true);
        var pillow = new Prefab("Pillow", _ => { });
        var ball = new Prefab("Ball", _ => { });

        // With five placeholders, a start at 4 gives 4, then 5 mod 5 = 0 for the second pillow and
        // 6 mod 5 = 1 for the ball. The counter itself is not folded back, so it ends at 7.
        var counter = 4;
        state.Place3dObjects(2, carpet, pillow, ref counter);
        state.Place3dObjects(1, carpet, ball, ref counter);

        Assert.Equal(7, counter);
        var spots = parent.Children.Select(t => t.Position).ToArray();
        var expected = new[] { 4, 0, 1 }.Select(i => carpet.ObjectPlaceholders[i].Position).ToArray();
        // Only X and Z are compared; the height an object is placed at is left out of this rule.
        for (var i = 0; i < 3; i++)
            Assert.True(Vector2.Distance(new(spots[i].X, spots[i].Z), new(expected[i].X, expected[i].Z)) < 1e-4f, $"object {i} at {spots[i]}, placeholder at {expected[i]}");
    }

    /// <summary>An inactive bottle over the carpet, a little left of the middle, with its spill inactive under it.</summary>
    private static (GameObject Part, GameObject Stain) Bottle()
    {
        // The box is 0.2 high and centred at 0.4, so its underside is at 0.3 and it drops 0.25
        // onto a floor whose top is at 0.05. It is returned inactive so that the caller can add
        // LoseObject and link the spill before it starts to fall.
        var part = new GameObject("Bottle", active: false) { Layer = Layers.FailObjects };
        part.Transform.Position = new Vector3(-1f, 0.4f, 0f);
        part.AddComponent<Rigidbody>();
        part.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        return (part, part.CreateChild("Stain", active: false));
    }

    [Fact]
    public void Each_landing_of_a_lose_part_on_the_carpet_loses_again_and_moves_the_spill_there()
    {
        using var world = new VacuumTestWorld();
        var floor = new GameObject("Carpet collider") { Layer = Layers.CarpetCollider };
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.1f, 10f);
        var (part, stain) = Bottle();
        var lose = part.AddComponent<LoseObject>();
        lose.StainObject = stain;
        var landings = new List<LoseObject>();
        // The handler stores one entry for each event, so the list's length is the number of
        // landings reported.
        lose.LoseTriggered += landings.Add;
        part.SetActive(true);

        world.Loop.RunUntil(() => landings.Count == 1, 120);
        Assert.Single(landings);
        Assert.True(stain.ActiveSelf);
        Assert.Equal(0.15f, stain.Transform.Position.Y, 3); // the carpet's top + 0.1
        Assert.InRange(stain.Transform.Position.X, -1.15f, -0.85f); // where it touched

        // Lifting the part clear of the floor ends the contact, so touching down again is a new
        // landing. The spill must then jump from about -1 to about 2 along X.
        part.Transform.Position = new Vector3(2f, 0.4f, 0f); // picked up and dropped elsewhere
        world.Loop.RunUntil(() => landings.Count == 2, 120);
        Assert.Equal(2, landings.Count);
        Assert.InRange(stain.Transform.Position.X, 1.85f, 2.15f);
    }

    [Theory]
    [InlineData(Layers.ObjectsOnCarpet)] // the stool or skateboard it stands on
    [InlineData(Layers.FailObjectsFallTrigger)] // the invisible stand under a lone part
    [InlineData(Layers.VacuumCleanerCollider)] // the cleaner bumping it
    public void A_lose_part_resting_on_anything_but_the_carpet_does_not_lose(int layer)
    {
        using var world = new VacuumTestWorld();
        var under = new GameObject("Under") { Layer = layer };
        under.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.1f, 10f);
        var (part, stain) = Bottle();
        var lose = part.AddComponent<LoseObject>();
        lose.StainObject = stain;
        var landings = 0;
        lose.LoseTriggered += _ => landings++;
        part.SetActive(true);

        world.Loop.RunFrames(120);
        // The resting height proves that the part did reach the surface; without it, zero landings
        // could just mean that it fell past or never fell.
        Assert.InRange(part.Transform.Position.Y, 0.13f, 0.17f); // it came to rest on top (0.05 + half its 0.2)
        Assert.Equal(0, landings);
        Assert.Equal(0, lose.Landings);
        Assert.False(stain.ActiveSelf);
    }

    [Fact]
    public void A_spill_stays_where_it_landed_on_the_carpet_goes_along_when_it_slides_away_and_goes_with_it()
    {
        using var world = new VacuumTestWorld();
        var carpet = new GameObject("Carpet");
        var floor = carpet.CreateChild("Collider");
        floor.Layer = Layers.CarpetCollider;
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.1f, 10f);
        var (part, stain) = Bottle();
        // The spill is a child of the bottle, so staying behind when the bottle moves does not
        // come by itself; this test adds StainDecal to cover that.
        stain.AddComponent<StainDecal>();
        var lose = part.AddComponent<LoseObject>();
        lose.StainObject = stain;
        var landed = false;
        lose.LoseTriggered += _ => landed = true;
        part.SetActive(true);
        world.Loop.RunUntil(() => landed, 120);
        world.Loop.RunFrame();
        var laid = stain.Transform.Position;

        part.Transform.Position += new Vector3(0.5f, 0f, 0.3f); // the part rolls on; its spill does not
        world.Loop.RunFrame();
        Assert.True(Vector3.Distance(laid, stain.Transform.Position) < 1e-3f, $"laid at {laid}, now at {stain.Transform.Position}");

        // The root is moved, not the collider the part landed on. The spill has to follow by the
        // same 30 units, measured from where it was laid.
        carpet.Transform.Position += new Vector3(30f, 0f, 0f); // the carpet slides out after the loss
        world.Loop.RunFrame();
        Assert.True(Vector3.Distance(laid + new Vector3(30f, 0f, 0f), stain.Transform.Position) < 1e-3f, $"laid at {laid}, now at {stain.Transform.Position}");

        EngineObject.Destroy(carpet);
        // The spill is switched off once its carpet is gone, so it does not stay on show where no
        // carpet is left.
        world.Loop.RunFrames(2);
        Assert.False(stain.ActiveSelf);
    }

    [Theory]
    [InlineData(18, 1)] // 0.3 s apart: one thud
    [InlineData(36, 2)] // 0.6 s apart: two
    public void Cleaner_hits_thud_at_most_every_half_second(int framesBetween, int thuds)
    {
        using var world = new VacuumTestWorld();
        var thing = new GameObject("Stool", active: false) { Layer = Layers.ObjectsOnCarpet };
        // Without gravity the stool needs no floor and does not drop away between the two hits.
        thing.AddComponent<Rigidbody>().UseGravity = false;
        thing.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var thud = thing.AddComponent<ObjectOnCarpet>();
        thing.SetActive(true);
        var cleaner = new GameObject("Cleaner") { Layer = Layers.VacuumCleanerCollider };
        cleaner.AddComponent<Rigidbody>().IsKinematic = true;
        cleaner.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        void Hit()
        {
            // Both boxes are 0.4 wide, so centres 0.35 apart overlap by 0.05. The spot is taken
            // from the stool's present position because an earlier hit may have pushed it.
            cleaner.Transform.Position = thing.Transform.Position + new Vector3(0.35f, 0f, 0f);
            world.Loop.RunFrames(2);
            cleaner.Transform.Position = new Vector3(50f, 0f, 0f);
            world.Loop.RunFrame();
        }

        // Both objects are created at the origin, so the cleaner is moved away first; otherwise
        // they would already overlap before the first counted hit.
        cleaner.Transform.Position = new Vector3(50f, 0f, 0f);
        world.Loop.RunFrame();
        Hit();
        // One Hit takes three frames, two touching and one away. Taking these off makes the hits
        // start exactly framesBetween apart: 3 + 15 = 18 frames, or 0.3 s.
        world.Loop.RunFrames(framesBetween - 3);
        Hit();
        Assert.Equal(thuds, thud.SoundsPlayed);
    }

    [Fact]
    public void Random_template_slots_take_turns_through_their_lists_across_the_run()
    {
        using var world = new VacuumTestWorld();
        Resources.Register("Test/A", new Prefab("A", _ => { }));
        Resources.Register("Test/B", new Prefab("B", _ => { }));
        // Each round makes a new slot, so the turn cannot be kept in the slot itself. The shared
        // index gives 0 mod 2, 1 mod 2 and 2 mod 2, hence A, B, A. The names must be set before
        // activation, which loads the prefab.
        var made = Enumerable.Range(0, 3).Select(_ =>
        {
            var slot = new GameObject("Slot", active: false).AddComponent<LoadRandomPrefab>();
            slot.PrefabNames = new[] { "Test/A", "Test/B" };
            slot.GameObject.SetActive(true);
            return slot.Loaded!.Name;
        }).ToArray();
        Assert.Equal(new[] { "A", "B", "A" }, made);
    }

    [Fact]
    public void Any_new_world_starts_the_run_wide_counters_over()
    {
        // The first world only leaves both counters at values other than 0, so that the zeros read
        // below must come from the start of the next world.
        using (new VacuumTestWorld())
        {
            Carpet.TextureIndex = 3;
            LoadRandomPrefab.ObjectIndex = 5;
        }
        // Starting the base fixture directly shows that the reset does not depend on
        // VacuumTestWorld's own ResetForRun.
        using var plain = TempDataWorld.Start("counters"); // the shared fixture, not this project's
        Assert.Equal((0, 0), (Carpet.TextureIndex, LoadRandomPrefab.ObjectIndex));
    }
}
