/*
 * Checks what EngineLoop.SetPaused passes on: behaviours get OnApplicationPause, the clock gets
 * Hold and AudioListener.Pause is set. PauseRecorder and HoldClock log those calls, so repeated or
 * missing notifications show up in the lists.
 */
namespace Engine.Tests.Core;

public class PauseTests
{
    private sealed class PauseRecorder : Behaviour
    {
        public List<bool> Pauses { get; } = new();

        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    private sealed class HoldClock : IClock
    {
        public List<bool> Holds { get; } = new();

        public double Now { get; private set; }

        public void BeginFrame() => Now += 1.0 / 60;

        public void Hold(bool held) => Holds.Add(held);
    }

    [Fact]
    public void Pausing_tells_behaviours_holds_sound_and_the_clock_and_resuming_gives_back_what_the_game_had()
    {
        var clock = new HoldClock();
        var loop = EngineLoop.Reset(clock);
        var recorder = new GameObject("recorder").AddComponent<PauseRecorder>();
        loop.RunFrame();

        // The second round has sound already paused by the game, so resuming must leave it paused
        // and not simply clear the flag.
        foreach (var gameHeldSound in new[] { false, true })
        {
            AudioListener.Pause = gameHeldSound;
            loop.SetPaused(true);
            loop.SetPaused(true); // a second report of the same state changes nothing
            Assert.True(loop.IsPaused);
            Assert.True(AudioListener.Pause);

            loop.SetPaused(false);
            Assert.False(loop.IsPaused);
            Assert.Equal(gameHeldSound, AudioListener.Pause);
        }

        // Each round makes three SetPaused calls but only two changes of state, so two rounds give
        // four entries.
        Assert.Equal(new[] { true, false, true, false }, recorder.Pauses);
        Assert.Equal(new[] { true, false, true, false }, clock.Holds);
    }
}
