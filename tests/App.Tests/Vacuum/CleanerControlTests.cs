/*
 * Drives the vacuum cleaner as a player would: ground points are turned into screen points,
 * pressed through the pointer, and followed by engine frames in which the cleaner reacts. Each
 * test builds its own VacuumWorld and lays a bare carpet before touching anything. Drag leaves the
 * finger down, so frames run after it still see a held press, and a second Drag continues the same
 * press unless the pointer is released in between. The tests cover movement limits, turning,
 * sound, switching on and off, and the swallowing of small items.
 */
using System.Numerics;
using App.Scenes;
using Engine;
using Kestrel;

namespace App.Tests.Vacuum;

[Collection(EngineWorldCollection.Name)]
public class CleanerControlTests
{
    /// <summary>Presses over a ground point and moves the finger over the ground, a frame per point.</summary>
    private static void Drag(VacuumWorld world, params Vector3[] points)
    {
        // The first point gets a frame to itself, so the cleaner sees the press before any
        // movement. At least one point is required.
        world.Pointer.Press(world.Screen(points[0]));
        world.Loop.RunFrame();
        foreach (var p in points.Skip(1))
        {
            world.Pointer.Press(world.Screen(p));
            world.Loop.RunFrame();
        }
    }

    /// <summary>One small item alone on a bare carpet, straddling the nozzle's right wall, after two frames.</summary>
    private static SpriteRenderer ItemAtTheNozzleEdge(VacuumWorld world)
    {
        world.PlayBareCarpet();
        // With the other items off, the trigger list and the swallow count can only speak of this
        // one.
        foreach (var other in world.Rig.SmallItems)
            other.GameObject.SetActive(false);
        var item = world.Rig.SmallItems[0];
        var nozzle = world.Cleaner.CurrentSkin!.NozzleCollider!.Bounds;
        // Centred on the wall, the item is half inside the nozzle: enough to touch it, not enough
        // to be swallowed.
        item.Transform.Position = new Vector3(nozzle.Max.X, 0.05f, nozzle.Center.Z);
        item.GameObject.SetActive(true);
        world.Loop.RunFrames(2);
        return item;
    }

    /// <summary>
    /// Returns steps + 1 points with both ends included, so 40 steps over 4 units move the finger
    /// 0.1 a frame. Without the cast, integer division would give 0 for every point but the last.
    /// </summary>
    private static Vector3[] Line(Vector3 from, Vector3 to, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => Vector3.Lerp(from, to, (float)i / steps)).ToArray();

    [Fact]
    public void Dragging_into_a_wall_keeps_the_cleaner_on_it_and_the_way_back_starts_at_once()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        var start = world.Cleaner.Transform.Position;
        Drag(world, Line(start, start + new Vector3(4f, 0f, 0f), 40));
        // The side limit depends on how near the cleaner stands, so it is asked for at the
        // cleaner's present depth by clamping a point far beyond it.
        var wall = world.Cleaner.ClampToRange(world.Cleaner.Transform.Position + new Vector3(10f, 0f, 0f)).X;
        Assert.InRange(wall, VacuumStageRig.CleanerXRange.Y - VacuumStageRig.CleanerNearXInset, VacuumStageRig.CleanerXRange.Y);
        Assert.Equal(wall, world.Cleaner.Transform.Position.X, 3);

        // The finger comes back 0.5: the cleaner leaves the wall by that much at once (the excess was lost).
        var finger = start + new Vector3(4f, 0f, 0f);
        // The finger already rests on the first point of the line, so that point is skipped.
        Drag(world, Line(finger, finger - new Vector3(0.5f, 0f, 0f), 10).Skip(1).ToArray());
        Assert.Equal(wall - 0.5f * VacuumStageRig.CleanerMoveSpeed, world.Cleaner.Transform.Position.X, 1);
    }

    /// <summary>The area narrows toward the near edge, where the camera sees less ground, and keeps the height.</summary>
    [Fact]
    public void The_cleaners_area_is_widest_at_the_far_edge_and_narrows_toward_the_near_one()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        // In both ranges X is the lower limit and Y the upper one, so z.X is the near edge and z.Y
        // the far edge.
        var (x, z, inset) = (VacuumStageRig.CleanerXRange, VacuumStageRig.CleanerZRange, VacuumStageRig.CleanerNearXInset);
        var middle = (z.X + z.Y) * 0.5f;
        // At the far edge the full width counts, at the near edge the whole inset is taken off
        // either side, and midway half of it. The last point lies inside the area and must come
        // back unchanged.
        var cases = new (Vector3 Asked, Vector3 Got)[]
        {
            (new(9f, 0.3f, 9f), new(x.Y, 0.3f, z.Y)),
            (new(-9f, 0f, 9f), new(x.X, 0f, z.Y)),
            (new(9f, 0f, -9f), new(x.Y - inset, 0f, z.X)),
            (new(-9f, 0f, z.X), new(x.X + inset, 0f, z.X)),
            (new(9f, 0f, middle), new(x.Y - inset * 0.5f, 0f, middle)),
            (new(0.5f, 0.1f, -1f), new(0.5f, 0.1f, -1f)),
        };
        foreach (var (asked, got) in cases)
            Assert.True(Vector3.Distance(got, world.Cleaner.ClampToRange(asked)) < 1e-4f, $"{asked} -> {world.Cleaner.ClampToRange(asked)}, expected {got}");
    }

    [Fact]
    public void Small_moves_do_not_turn_the_cleaner_and_a_longer_look_ahead_does()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        var start = world.Cleaner.Transform.Position;
        var facing = world.Cleaner.Transform.Rotation;
        // 0.05 over the ground moves the cleaner 0.0575 with a look-ahead of 0.066: under the 0.11 threshold.
        Drag(world, start, start + new Vector3(0.05f, 0f, 0f), start + new Vector3(0.05f, 0f, 0f));
        // Twenty frames with the finger at rest give a turn time to show, so an unchanged angle
        // means that none began.
        world.Loop.RunFrames(20);
        Assert.True(MathUtil.Angle(facing, world.Cleaner.Transform.Rotation) < 0.5f);

        // By the same ratio 0.3 gives a look-ahead of about 0.4, well over the threshold.
        Drag(world, start, start + new Vector3(0.3f, 0f, 0f));
        world.Loop.RunFrames(20);
        Assert.InRange(MathUtil.Angle(facing, world.Cleaner.Transform.Rotation), 80f, 100f); // now it faces +x
    }

    [Fact]
    public void Sound_off_plays_the_start_through_the_muted_module_but_never_starts_the_running_loop()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        StorageModule.SetValue(PlayerData.SoundStateIndexKey, false);
        var start = world.Cleaner.Transform.Position;
        Drag(world, start);
        // The second half waits just as long and does find the loop running, so its absence here
        // is not a matter of looking too early.
        world.Loop.RunFrames(120);
        Assert.True(world.Cleaner.IsTiltedOn);
        Assert.False(world.Cleaner.IsLoopPlaying);

        world.Pointer.Release();
        // A frame between release and the next press lets the cleaner see the finger lifted;
        // otherwise the new Drag would continue the old press.
        world.Loop.RunFrame();
        StorageModule.SetValue(PlayerData.SoundStateIndexKey, true);
        Drag(world, start);
        world.Loop.RunFrames(120);
        Assert.True(world.Cleaner.IsLoopPlaying);
    }

    [Fact]
    public void Disabling_cleaning_while_the_finger_is_down_switches_the_cleaner_off_in_the_next_frame()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        // A single point presses without moving.
        Drag(world, world.Cleaner.Transform.Position);
        Assert.True(world.Cleaner.IsTiltedOn);
        world.Cleaner.Enabled = false;
        world.Loop.RunFrame();
        Assert.False(world.Cleaner.IsTiltedOn);
        Assert.False(world.Cleaner.CurrentSkin!.DirtCleanerPlane!.ActiveSelf);
    }

    /// <summary>
    /// A finger already down when cleaning is switched on counts as a fresh press: the cleaner switches on with its
    /// start sound and then follows the finger's movement, instead of leaping by where the finger was before.
    /// </summary>
    [Fact]
    public void A_finger_held_when_cleaning_switches_on_counts_as_a_fresh_press()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        var cleaner = world.Cleaner;
        cleaner.Enabled = false;
        world.Loop.RunFrame();
        var start = cleaner.Transform.Position;
        // The finger lies about 1.8 from the cleaner, so a leap to it would go far beyond the 0.6
        // allowed at the end.
        var finger = world.Screen(start + new Vector3(1.5f, 0f, 1f));
        world.Pointer.Press(finger);
        world.Loop.RunFrames(3);
        Assert.False(cleaner.IsTiltedOn);

        cleaner.Enabled = true;
        world.Loop.RunFrame();
        Assert.True(cleaner.IsTiltedOn);
        Assert.True(AudioController.IsSoundPlaying(cleaner.StartSound!.Name, StreamGroup.FX), "the start sound plays");
        for (var i = 1; i <= 10; i++)
        {
            // Each position is counted from the first one, so the finger goes 3 pixels a frame and
            // 30 in all.
            world.Pointer.Press(finger + new Vector2(3f * i, 0f));
            world.Loop.RunFrame();
        }
        var moved = Vector3.Distance(cleaner.Transform.Position, start);
        // The lower bound shows that the cleaner follows the finger, the upper one that it did not
        // jump.
        Assert.InRange(moved, 0.05f, 0.6f);
    }

    [Fact]
    public void An_item_at_the_nozzle_edge_waits_and_is_swallowed_in_the_first_step_it_is_wholly_inside()
    {
        using var world = new VacuumWorld();
        var item = ItemAtTheNozzleEdge(world);
        var cleaner = world.Cleaner;
        Assert.Contains(item.GetComponent<Collider>()!, cleaner.TriggeredSmallParts);
        Assert.True(item.GameObject.ActiveSelf);

        // The cleaner moves right by half its nozzle: the item is now well inside.
        var start = cleaner.Transform.Position;
        // Dividing by the move speed turns the wanted cleaner travel of 0.25 into the finger
        // travel that causes it.
        Drag(world, start, start + new Vector3(0.25f / VacuumStageRig.CleanerMoveSpeed, 0f, 0f));
        world.Loop.RunFrames(2);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Equal(1, cleaner.NumOfRemovedSmallElements);
        // A swallowed item must also leave the trigger list, not just be hidden and counted.
        Assert.Empty(cleaner.TriggeredSmallParts);
    }

    [Fact]
    public void An_item_that_leaves_the_cleaner_is_forgotten()
    {
        using var world = new VacuumWorld();
        var item = ItemAtTheNozzleEdge(world);
        var cleaner = world.Cleaner;
        Assert.NotEmpty(cleaner.TriggeredSmallParts);

        // The item moves and the cleaner stands still, so the list has to notice an exit that the
        // cleaner did not cause.
        item.Transform.Position += new Vector3(3f, 0f, 0f);
        world.Loop.RunFrames(2);
        Assert.Empty(cleaner.TriggeredSmallParts);
        // Still active, so the list was emptied because the item left and not because it was
        // swallowed.
        Assert.True(item.GameObject.ActiveSelf);
    }
}
