/*
 * Checks that a key press lasts exactly one frame, by sampling the keyboard in both Update and
 * LateUpdate of three frames. Presses are made between frames and wait in the source until the
 * next one.
 */
namespace Engine.Tests.Input;

public class KeyboardInputTests
{
    [Fact]
    public void A_press_is_seen_by_every_update_of_its_frame_and_by_no_later_frame()
    {
        var loop = EngineLoop.Reset(new FixedStepClock());
        var seen = new List<(long Frame, bool Escape, bool M)>();
        var keys = KeyboardInput.Instance;
        loop.AddHook(FramePhase.Update, () => seen.Add((Time.FrameCount, keys.WasPressedThisFrame(Key.Escape), keys.WasPressedThisFrame(Key.M))));
        loop.AddHook(FramePhase.LateUpdate, () => seen.Add((Time.FrameCount, keys.WasPressedThisFrame(Key.Escape), keys.WasPressedThisFrame(Key.M))));

        keys.Source.Press(Key.Escape);
        loop.RunFrame();
        keys.Source.PressMask(KeySource.Bit(Key.M) | 1u << 31); // a bit of no key is dropped
        loop.RunFrame();
        loop.RunFrame();

        Assert.Equal(new (long, bool, bool)[] { (1, true, false), (1, true, false), (2, false, true), (2, false, true), (3, false, false), (3, false, false) }, seen);
        // Bit 31 belongs to no key and must not stay pending after the frames have run.
        Assert.Equal(0u, keys.Source.PendingMask);
    }
}
