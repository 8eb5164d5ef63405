/*
 * Checks a carpet built in code: which texture and placeholder it takes, where it lays dirt items,
 * how it swaps materials for a mask, and how its flash runs. Each test opens a VacuumTestWorld
 * first and gets its carpet by passing a CarpetTemplate prefab to Make. The world has to come
 * first because the texture counter is shared by carpets across templates, and a new world sets it
 * back to 0. Most checks read the carpet right after one call; the flash test runs frames and
 * samples the carpet as it animates.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Tests.Vacuum;

public class CarpetTests
{
    private static Carpet Make(Prefab template) => template.Instantiate().GetComponent<Carpet>()!;

    [Fact]
    public void Carpets_of_every_template_advance_one_shared_texture_counter()
    {
        using var world = new VacuumTestWorld();
        var round = VacuumTestWorld.CarpetTemplate("Round", VacuumTestWorld.Texture("R0"), VacuumTestWorld.Texture("R1"));
        var square = VacuumTestWorld.CarpetTemplate("Square", VacuumTestWorld.Texture("S0"), VacuumTestWorld.Texture("S1"), VacuumTestWorld.Texture("S2"));

        // From a counter of 0 the three round carpets take 0 mod 2, 1 mod 2 and 2 mod 2, so R0,
        // R1, R0. Each Make call moves the counter on, so the order of the calls in these arrays
        // is part of the test.
        Assert.Equal(new[] { "R0", "R1", "R0" }, new[] { Make(round).Color, Make(round).Color, Make(round).Color });
        // Counter at 3: a square carpet takes S0 (3 mod 3), and the next round one R0 (4 mod 2).
        Assert.Equal(new[] { "S0", "R0", "R1" }, new[] { Make(square).Color, Make(round).Color, Make(round).Color });
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(-1, 4)]
    public void Placeholders_are_taken_modulo_their_count(int index, int expected)
    {
        using var world = new VacuumTestWorld();
        var carpet = Make(VacuumTestWorld.CarpetTemplate("Round", VacuumTestWorld.Texture("R0")));
        // The template has five placeholders, so 7 gives 2 and 5 gives 0. For -1 the C# remainder
        // alone would be -1, an invalid index; it has to be folded up to 4.
        Assert.Same(carpet.ObjectPlaceholders[expected], carpet.Get3dObjectPlaceholder(index));
    }

    [Fact]
    public void Dirt_items_go_round_the_rings_from_the_outermost_and_only_those_from_the_test_radius_out_are_checked()
    {
        using var world = new VacuumTestWorld();
        // No outline collider at all: every checked item overhangs, every unchecked one stays.
        var carpet = Make(VacuumTestWorld.CarpetTemplate("Round", VacuumTestWorld.Texture("R0")));
        carpet.ElementsPlacementMaxRadius = 2f;
        carpet.ElementsPlacementRadiusStep = 0.5f; // four rings: 2, 1.5, 1, never 0.5
        carpet.ElementsNumberPerRadiusStep = 2;
        carpet.MinRadiusToTestIfObjectInside = 1.25f;
        // Twelve items are two full passes over three rings of two, so item 6 shows that placing
        // starts again at the outermost ring. The items start inactive, so one found active later
        // was switched on by the placing.
        var items = Enumerable.Range(0, 12).Select(i =>
        {
            var go = new GameObject("Item " + i, active: false);
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(VacuumTestWorld.Texture("dot"), 40f);
            return sprite;
        }).ToArray();

        carpet.PlaceSmallDirtElements(items);

        // Distance is measured on X and Z only, since Y holds the drop height, and rounded to the
        // nearest half unit so that it names the ring.
        var radii = items.Select(i => MathF.Round(new Vector2(i.Transform.Position.X, i.Transform.Position.Z).Length() * 2f) / 2f).ToArray();
        Assert.Equal(new[] { 2f, 2f, 1.5f, 1.5f, 1f, 1f, 2f, 2f, 1.5f, 1.5f, 1f, 1f }, radii);
        // Only the ring at 1 lies inside the 1.25 test radius, so its items stay active; those at
        // 2 and 1.5 are checked, find no outline and end up inactive.
        Assert.Equal(radii.Select(r => r < 1.25f), items.Select(i => i.GameObject.ActiveSelf));
        Assert.All(items, i => Assert.Equal(0.55f, i.Transform.Position.Y, 3)); // they fall in from above
    }

    [Fact]
    public void The_mask_form_swaps_every_slot_for_the_silhouette_keeping_each_texture_and_restores_them()
    {
        using var world = new VacuumTestWorld();
        var carpet = Make(VacuumTestWorld.CarpetTemplate("Round", VacuumTestWorld.Texture("R0")));
        var renderer = carpet.CarpetRenderer!;
        var own = renderer.SharedMaterial;
        var black = new Material(Shader.Find(Shader.UnlitColorName)!) { Color = Color.Black };

        carpet.PrepareCarpetForRenderingMask(black);

        var silhouette = renderer.SharedMaterial!;
        // The slot gets a material of its own, not the one passed in, because it must carry this
        // slot's texture along with the black colour.
        Assert.NotSame(black, silhouette);
        Assert.Equal(Color.Black, silhouette.Color);
        Assert.Equal("R0", silhouette.MainTexture!.Name);
        Assert.Equal(Layers.Carpet, renderer.GameObject.Layer);

        carpet.RestoreMaterials();
        Assert.Same(own, renderer.SharedMaterial);
        Assert.Equal(Layers.Carpet, renderer.GameObject.Layer); // the layer stays
    }

    [Fact]
    public void Without_dust_particles_the_dust_wait_ends_at_once()
    {
        using var world = new VacuumTestWorld();
        var carpet = Make(VacuumTestWorld.CarpetTemplate("Round", VacuumTestWorld.Texture("R0")));
        // A first MoveNext that returns false means the routine ended before any yield.
        Assert.False(carpet.WaitDustAnimation().MoveNext());
    }

    [Theory]
    // Off: a full white flash at the carpet's own pace. Calm: a pale tint, slower, with a smaller lift.
    [InlineData(false, 1f, 0.5f, 0.5f)]
    [InlineData(true, 0.3f, 0.15f, 1.2f)]
    public void The_flash_is_a_soft_slow_fade_in_calm_mode(bool calm, float whitest, float highest, float seconds)
    {
        using var world = new VacuumTestWorld();
        PlayerData.CalmMode = calm;
        var carpet = Make(VacuumTestWorld.CarpetTemplate("Round", VacuumTestWorld.Texture("R0")));
        var material = carpet.CarpetRenderer!.SharedMaterial!;
        var ground = carpet.Transform.Position.Y;
        var done = false;
        // The wrapper sets the flag only once the yielded flash has finished, which gives the loop
        // below an end to wait for.
        IEnumerator Run()
        {
            yield return carpet.ShowFlashEffect();
            done = true;
        }
        carpet.StartCoroutine(Run());
        // White and lift are kept as maxima over the frames, because the effect passes through its
        // peak and a reading at the end could miss it.
        var (peakWhite, peakLift, frames) = (0f, 0f, 0);
        while (!done && frames < 600)
        {
            world.Loop.RunFrame();
            frames++;
            peakWhite = MathF.Max(peakWhite, material.GetFloat(Carpet.FadeToWhiteProperty));
            peakLift = MathF.Max(peakLift, carpet.Transform.Position.Y - ground);
        }

        Assert.True(done);
        Assert.Equal(whitest, peakWhite, 2);
        Assert.Equal(highest, peakLift, 2);
        // The margin of 0.05 s is three frames at 60 Hz, so the 0.5 s flash may take about 27 to
        // 33 frames.
        Assert.InRange(frames / 60f, seconds - 0.05f, seconds + 0.05f);
    }
}
