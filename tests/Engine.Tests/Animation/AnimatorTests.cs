/*
 * Checks how an Animator plays, scrubs and switches between the states of an AnimatorController.
 * The clips write their normalized time into the object's position or scale, so a test can read
 * from the transform how far a clip has got. Most tests reset the engine loop with a fixed-step
 * clock, build an animator through Create, set parameters or triggers, run a counted number of
 * frames and compare state and pose. The loop has to be reset before any object is created, since
 * the objects are then driven by that loop. The last test advances the animators directly, to
 * measure their allocations alone.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// At 60 steps a second, frame counts convert straight to clip time: 30 frames are half a
    /// second.
    /// </summary>
    private const float Step = 1f / 60f;

    // A roll that lifts the object by the normalized time, so the pose shows exactly where the clip stands.
    private static AnimationClip Lift(string name, float length, bool loop = false) =>
        new(name, length, (root, t) => root.Transform.LocalPosition = new Vector3(0, t, 0), loop);

    /// <summary>The carpet's machine: rolled at rest, "RollOut" unrolls it, "RollIn" rolls it up (scrubbed by a swipe).</summary>
    private static AnimatorController CarpetController()
    {
        var controller = new AnimatorController("Carpet")
            .AddFloat("speedMultiplier", 1f)
            .AddTrigger("RollOut")
            .AddTrigger("RollIn");
        var layer = controller.AddLayer();
        layer.AddState("Rolled", new AnimationClip("Rolled", 1f, (root, _) => root.Transform.LocalScale = new Vector3(1, 1, 0.1f)));
        // The depth scale runs from 0.1 rolled to 1 flat, so halfway through the clip it is 0.55.
        // RollIn runs the same range backwards, and the shared speed parameter lets a test freeze
        // or hasten either one.
        layer.AddState("RollOut", new AnimationClip("RollOut", 0.8f, (root, t) => root.Transform.LocalScale = new Vector3(1, 1, 0.1f + 0.9f * t)), speedParameter: "speedMultiplier");
        layer.AddState("Unrolled", new AnimationClip("Unrolled", 1f, (root, _) => root.Transform.LocalScale = Vector3.One));
        layer.AddState("RollIn", new AnimationClip("RollIn", 1f, (root, t) => root.Transform.LocalScale = new Vector3(1, 1, 1f - 0.9f * t)), speedParameter: "speedMultiplier");
        // States are addressed by the order in which they were added above: 0 Rolled, 1 RollOut, 2
        // Unrolled, 3 RollIn. Inserting a state earlier would attach these transitions to the
        // wrong ones. RollIn gets no way out, so it holds its last pose.
        layer.States[0].AddTransition("RollOut").OnTrigger("RollOut");
        layer.States[1].AddTransition("Unrolled").AtExitTime();
        layer.States[2].AddTransition("RollIn").OnTrigger("RollIn");
        return controller;
    }

    private static Animator Create(AnimatorController controller, string name = "animated")
    {
        // The object stays inactive until the controller is assigned, so the animator never
        // becomes active without one.
        var go = new GameObject(name, active: false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        go.SetActive(true);
        return animator;
    }

    [Fact]
    public void A_frozen_clip_is_scrubbed_to_the_normalized_time_and_holds_it()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var controller = new AnimatorController().AddFloat("speedMultiplier", 1f);
        controller.AddLayer().AddState("RollIn", Lift("RollIn", 1f), speedParameter: "speedMultiplier");
        var animator = Create(controller);
        animator.SetFloat("speedMultiplier", 0f);

        // The times go back as well as forward, and the last one shows that the very end of the
        // clip is held and does not wrap to the start.
        foreach (var t in new[] { 0.3f, 0.9f, 0.5f, 1f })
        {
            animator.Play("RollIn", 0, t);
            Assert.Equal(t, animator.Transform.LocalPosition.Y, 5); // applied at once, before any frame
            loop.RunFrames(10);
            Assert.Equal(t, animator.Transform.LocalPosition.Y, 5);
            var info = animator.GetCurrentStateInfo(0);
            Assert.True(info.IsName("RollIn"));
            Assert.Equal(t, info.NormalizedTime, 5);
            Assert.Equal(0f, info.Speed);
        }

        // Unfrozen, the same state plays on from where it was scrubbed, scaled by the multiplier.
        animator.Play("RollIn", 0, 0.25f);
        animator.SetFloat("speedMultiplier", 0.5f);
        loop.RunFrames(30); // half a second at half speed
        // Thirty frames are 0.5 s, which at half speed is 0.25 of the 1 s clip, added to the 0.25
        // it was scrubbed to.
        Assert.Equal(0.25f + 0.25f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Triggers_move_between_states_and_are_consumed_or_reset()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var animator = Create(CarpetController());
        loop.RunFrame();
        Assert.True(animator.GetCurrentStateInfo().IsName("Rolled"));

        animator.SetTrigger("RollOut");
        // Setting and resetting happen with no frame between them, so the machine gets no chance
        // to act on the trigger.
        animator.ResetTrigger("RollOut");
        loop.RunFrames(3);
        Assert.True(animator.GetCurrentStateInfo().IsName("Rolled"));

        // A trigger nobody listens to in this state stays set until a state that uses it is reached.
        animator.SetTrigger("RollIn");
        animator.SetTrigger("RollOut");
        loop.RunFrame();
        Assert.True(animator.GetCurrentStateInfo().IsName("RollOut"));
        Assert.False(animator.IsTriggerSet("RollOut"));
        Assert.True(animator.IsTriggerSet("RollIn"));
        // The 0.8 s unrolling takes about 48 of these 60 frames. Unrolled then finds the waiting
        // RollIn trigger and uses it up at once, and the 1 s roll-up is still playing when the
        // frames run out.
        loop.RunFrames(60);
        Assert.True(animator.GetCurrentStateInfo().IsName("RollIn")); // via Unrolled at the clip end
        Assert.False(animator.IsTriggerSet("RollIn"));
    }

    [Fact]
    public void A_clip_end_transition_fires_when_the_clip_has_played_through_at_its_speed()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var animator = Create(CarpetController());
        loop.RunFrame();
        // The speed is set to zero before the trigger, so that no part of the clip plays once the
        // state is entered.
        animator.SetFloat("speedMultiplier", 0f);
        animator.SetTrigger("RollOut");
        loop.RunFrames(30);
        // Entered while frozen: the carpet stays rolled in the first pose of the unrolling.
        Assert.True(animator.GetCurrentStateInfo().IsName("RollOut"));
        Assert.Equal(0.1f, animator.Transform.LocalScale.Z, 5);

        animator.SetFloat("speedMultiplier", 2f); // 0.8 s clip at double speed: 0.4 s, 24 frames
        // After 23 frames the clip stands at 23 * 2 / 60 / 0.8 = 0.958, a scale of about 0.96. The
        // end falls on frame 24, and the second of the two frames run below leaves room for
        // rounding.
        loop.RunFrames(23);
        Assert.True(animator.GetCurrentStateInfo().IsName("RollOut"));
        Assert.True(animator.Transform.LocalScale.Z < 1f);
        loop.RunFrames(2);
        Assert.True(animator.GetCurrentStateInfo().IsName("Unrolled"));
        Assert.Equal(1f, animator.Transform.LocalScale.Z, 5);
    }

    [Fact]
    public void The_carpet_roll_up_is_entered_frozen_and_follows_a_scrub_without_leaving_the_state()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var animator = Create(CarpetController());
        // Playing the state directly skips the unrolling and starts the test with a flat carpet.
        animator.Play("Unrolled", 0, 0f);
        animator.SetFloat("speedMultiplier", 0f);
        animator.SetTrigger("RollIn");
        loop.RunFrames(5);
        Assert.True(animator.GetCurrentStateInfo().IsName("RollIn"));
        Assert.Equal(1f, animator.Transform.LocalScale.Z, 5);

        // The scrub visits 0.1, 0.3, 0.5, 0.7 and 0.9, taking the scale from 0.91 down to 0.19.
        // Each step calls Play on the state that is already current, as a swipe would.
        for (var t = 0.1f; t < 1f; t += 0.2f)
        {
            animator.Play("RollIn", 0, t);
            loop.RunFrame();
            Assert.Equal(1f - 0.9f * t, animator.Transform.LocalScale.Z, 4);
        }
        animator.Play("RollIn", 0, 1f);
        loop.RunFrames(10);
        Assert.True(animator.GetCurrentStateInfo().IsName("RollIn"));
        Assert.Equal(0.1f, animator.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void A_looping_clip_wraps_its_pose_and_fires_its_events_once_per_pass()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var fired = new List<float>();
        var clip = Lift("Spin", 0.5f, loop: true).AddEvent(0f, _ => fired.Add(0f)).AddEvent(0.5f, _ => fired.Add(0.5f));
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Spin", clip);
        var animator = Create(controller);
        loop.RunFrames(1 + 63); // the world's first frame has no delta; then 1.05 s: just over two passes

        // In 2.1 passes the start event is met three times and the other one twice, because the
        // third pass has only reached 0.1.
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0.5f, 0f }, fired);
        var info = animator.GetCurrentStateInfo();
        Assert.Equal(2.1f, info.NormalizedTime, 3);
        Assert.Equal(0.1f, animator.Transform.LocalPosition.Y, 3); // the pose wraps to the third pass
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var template = new Prefab("carpet", root => root.AddComponent<Animator>().Controller = CarpetController());
        var first = template.Instantiate().GetComponent<Animator>()!;
        // The copy is made from a live instance, not from the template, so this also covers
        // cloning an animator that already exists.
        var copy = EngineObject.Instantiate(first.GameObject).GetComponent<Animator>()!;
        loop.RunFrame();

        first.SetTrigger("RollOut");
        // The copy gets a different speed and no trigger. Shared parameters would show up as the
        // copy leaving Rolled or the first animator losing its speed of 1.
        copy.SetFloat("speedMultiplier", 0f);
        loop.RunFrames(2);
        Assert.True(first.GetCurrentStateInfo().IsName("RollOut"));
        Assert.True(copy.GetCurrentStateInfo().IsName("Rolled"));
        Assert.Equal(1f, first.GetFloat("speedMultiplier"));
    }

    [Fact]
    public void Unknown_states_and_parameters_are_reported_and_change_nothing()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var animator = Create(CarpetController());
            animator.Play("Nowhere", 0, 0.5f);
            animator.Play("RollIn", 3, 0.5f);
            animator.SetTrigger("speedMultiplier"); // a float, not a trigger
            loop.RunFrames(2);
            // After all three bad calls the animator is still in its first state and the float
            // keeps its default.
            Assert.True(animator.GetCurrentStateInfo().IsName("Rolled"));
            Assert.Equal(1f, animator.GetFloat("speedMultiplier"));
            Assert.True(sink.Contains(LogLevel.Error, "state 'Nowhere' does not exist"));
            Assert.True(sink.Contains(LogLevel.Error, "layer 3 does not exist"));
            Assert.True(sink.Contains(LogLevel.Warning, "no trigger parameter 'speedMultiplier'"));
        }
        finally
        {
            // The log is shared by the whole process, so the sink is removed even when an
            // assertion throws; otherwise it would go on collecting messages from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_later_layer_applies_its_pose_last_and_a_disabled_animator_holds_still()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var controller = new AnimatorController().AddBool("lifted");
        var baseLayer = controller.AddLayer("Base");
        baseLayer.AddState("Low", new AnimationClip("Low", 1f, (r, _) => r.Transform.LocalPosition = new Vector3(0, -1, 0)));
        var top = controller.AddLayer("Top");
        // Idle has no clip and writes no pose, so the base layer's -1 shows through until Up is
        // entered.
        top.AddState("Idle");
        top.AddState("Up", new AnimationClip("Up", 1f, (r, t) => r.Transform.LocalPosition = new Vector3(0, 5, 0)));
        // This transition starts from any state of the top layer and follows a bool, which is not
        // used up as a trigger is.
        top.AddAnyStateTransition("Up").WhenBool("lifted", true);
        var animator = Create(controller);
        loop.RunFrame();
        Assert.Equal(-1f, animator.Transform.LocalPosition.Y);

        animator.SetBool("lifted", true);
        loop.RunFrame();
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Up"));
        Assert.Equal(5f, animator.Transform.LocalPosition.Y);

        animator.Enabled = false;
        // The time is read after disabling, and ten more frames must leave it exactly the same.
        var time = animator.GetCurrentStateInfo(0).NormalizedTime;
        loop.RunFrames(10);
        Assert.Equal(time, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Playing_and_transitioning_allocates_nothing_per_frame()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        var controller = CarpetController();
        // The array creates the 50 animators once, here. A lazy sequence would create new ones at
        // each loop over it and allocate inside the measurement.
        var animators = Enumerable.Range(0, 50).Select(i => Create(controller, "carpet" + i)).ToArray();
        var system = loop.GetSystem<AnimatorSystem>();
        // These frames run before the first reading, so whatever the animators allocate on
        // starting up is not counted.
        loop.RunFrames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            // RollOut is set at frame 0 and RollIn at frames 40 and 80. The first RollIn arrives
            // during the 48-frame unrolling and waits for it to end, so the measured stretch
            // covers waiting triggers, a clip-end transition and a trigger transition.
            if (frame % 40 == 0)
            {
                foreach (var a in animators)
                    a.SetTrigger(frame == 0 ? "RollOut" : "RollIn");
            }
            foreach (var a in animators)
                a.Advance(Step);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, system.Count);
        Assert.True(animators[0].GetCurrentStateInfo().IsName("RollIn"));
    }
}
