/*
 * Pins the order in which a frame of EngineLoop runs behaviour callbacks, coroutines and hooks.
 * Recorder appends a name to Calls from each callback, and the first test compares that list after
 * single frames, clearing it in between. The second test does the same with one hook per
 * FramePhase. Both use a fixed clock of 1/50 s, so the number of physics steps in a frame is
 * known.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start()
        {
            Calls.Add("Start");
            // Sequence:begin is expected straight after Start and ahead of the first Update: the
            // coroutine's opening part does not wait for another frame.
            StartCoroutine(Sequence());
        }

        protected override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected override void Update() => Calls.Add("Update");

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");

        private IEnumerator Sequence()
        {
            Calls.Add("Sequence:begin");
            yield return null;
            Calls.Add("Sequence:next frame");
            // A null yield resumes between Update and LateUpdate; this one then resumes after
            // LateUpdate of the same frame.
            yield return WaitForEndOfFrame.Instance;
            Calls.Add("Sequence:end of frame");
        }
    }

    [Fact]
    public void Callbacks_follow_the_documented_frame_order()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 50.0));
        var recorder = new GameObject("recorder").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, recorder.Calls);

        loop.RunFrame(); // first frame: zero delta, so no physics step yet
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Sequence:begin", "Update", "LateUpdate" }, recorder.Calls);

        recorder.Calls.Clear();
        loop.RunFrame(); // one 1/50 s frame: exactly one physics step
        Assert.Equal(new[] { "FixedUpdate", "Update", "Sequence:next frame", "LateUpdate", "Sequence:end of frame" }, recorder.Calls);

        recorder.Calls.Clear();
        EngineObject.Destroy(recorder.GameObject);
        Assert.Empty(recorder.Calls); // deferred to the end of the frame
        loop.RunFrame();
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, recorder.Calls);
        // The variable still holds its reference; the engine's own == reports a destroyed object
        // as null.
        Assert.True(recorder == null);
    }

    [Fact]
    public void Hook_phases_run_in_their_declared_order_with_pointer_sources_between_the_queue_and_input()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 50.0));
        var ran = new List<string>();
        // Added last phase first, so only the loop's own order can put them right.
        foreach (var phase in Enum.GetValues<FramePhase>().Reverse())
            loop.AddHook(phase, () => ran.Add(phase.ToString()));
        loop.RunFrame(); // zero delta: the first frame takes no physics step
        ran.Clear();
        // Posted work runs when the queue is drained, ahead of the MainThreadQueue hook, so it
        // heads the list.
        loop.MainThread.Post(() => ran.Add("posted"));
        loop.RunFrame();

        Assert.Equal(
            new[] { "posted", "MainThreadQueue", "PointerSources", "Input", "FixedStep", "Update", "Tweens", "LateUpdate", "Render", "EndOfFrame" },
            ran);
        // Skipping the posted entry must leave exactly the enum's values, so a new phase has to be
        // added to the list above too.
        Assert.Equal(ran.Skip(1), Enum.GetValues<FramePhase>().Select(p => p.ToString()));
    }
}
