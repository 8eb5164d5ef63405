/*
 * Checks the tween shortcuts on transforms: moves, scales, rotations, look-at, and what happens to
 * them when their object is destroyed. Each test makes objects in a fresh world and runs just
 * enough frames of 0.125 s to reach a midpoint or the end. Angles are compared with a small
 * tolerance because they are read back as Euler values.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void Single_axis_moves_change_only_their_axis_in_world_and_local_space()
    {
        var loop = TweenTestWorld.Start();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Both moves run at once on one transform, so each must write just its own axis or it
        // would undo the other. With the parent at x = 100, world x 110 is local x 10.
        child.Transform.DOMoveX(110f, 0.5f);
        child.Transform.DOLocalMoveZ(-3f, 0.5f);
        loop.RunFrames(4);
        Assert.Equal(new Vector3(110, 2, -3), child.Transform.Position);
        Assert.Equal(new Vector3(10, 2, -3), child.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_and_move_reach_their_targets()
    {
        var loop = TweenTestWorld.Start();
        var t = new GameObject("box").Transform;
        t.DOScale(2f, 0.25f);
        t.DOMove(new Vector3(1, 2, 3), 0.25f);
        loop.RunFrames(2);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
    }

    [Fact]
    public void A_shortest_rotation_goes_from_350_to_10_degrees_through_zero()
    {
        var loop = TweenTestWorld.Start();
        var t = new GameObject("turner").Transform;
        t.EulerAngles = new Vector3(0, 350, 0);
        t.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        loop.RunFrames(4);
        // Halfway through the 20 degree turn the angle may read as just under 360 or just over 0;
        // DeltaAngle treats the two as neighbours.
        Assert.Equal(0f, MathUtil.DeltaAngle(0, t.EulerAngles.Y), 2);
        loop.RunFrames(4);
        Assert.Equal(10f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void An_as_given_rotation_turns_the_long_way_when_told()
    {
        var loop = TweenTestWorld.Start();
        var t = new GameObject("spinner").Transform;
        // 360 degrees is the same orientation as the start, so a shortest turn would not move at
        // all. AsGiven keeps the full turn: 180 after 0.5 s and 270 after 0.75 s.
        t.DOLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.AsGiven).SetEase(Ease.Linear);
        loop.RunFrames(4);
        Assert.Equal(180f, t.LocalEulerAngles.Y, 2);
        loop.RunFrames(2);
        Assert.Equal(270f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Look_at_about_the_up_axis_ignores_the_height_of_the_point()
    {
        var loop = TweenTestWorld.Start();
        var t = new GameObject("looker").Transform;
        // With the height of 50 ignored, the direction from the origin is plain +X, so the forward
        // vector has no upward part.
        t.DOLookAt(new Vector3(5, 50, 0), 0.25f, aroundUpOnly: true);
        loop.RunFrames(2);
        Assert.Equal(1f, t.Forward.X, 4);
        Assert.Equal(0f, t.Forward.Y, 4);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_are_killed_silently_and_by_target()
    {
        var loop = TweenTestWorld.Start();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var go = new GameObject("doomed");
            var completed = false;
            var move = go.Transform.DOMoveX(10f, 1f).OnComplete(() => completed = true);
            loop.RunFrame();
            EngineObject.Destroy(go);
            // Ten frames exceed the tween's one second, so a tween that had survived the destroy
            // would have completed by now.
            loop.RunFrames(10);
            Assert.False(move.IsActive);
            Assert.False(completed);
            Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);

            var other = new GameObject("other").Transform;
            var a = other.DOMoveX(1f, 1f);
            var b = other.DOScale(3f, 1f);
            var unrelated = Tweens.To(() => 0f, _ => { }, 1f, 1f);
            Assert.True(Tweens.IsTweening(other));
            // Returns how many tweens of this target were killed. Completing them sets the scale
            // to 3 at once, without another frame, and the tween without this target lives on.
            Assert.Equal(2, Tweens.Kill(other, complete: true));
            Assert.Equal(new Vector3(3f), other.LocalScale);
            Assert.False(a.IsActive || b.IsActive);
            Assert.True(unrelated.IsActive);
            Assert.False(Tweens.IsTweening(other));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
