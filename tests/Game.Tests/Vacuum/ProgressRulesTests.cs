/*
 * Checks what GameplayGameState does when cleaning moves on: the texts it pops up, when it
 * declares the carpet finished, and which haptic pulse it plays. Build links a state to a cleaner,
 * and the tests then call StepProgress directly with a cleaned count, a total and a number of
 * small items, so no real cleaning is needed. The state remembers earlier steps, so the order of
 * calls matters. Bumps and swallowed items reach it through fields on the cleaner, which the tests
 * set by hand before a step.
 */
using Engine;

namespace Game.Tests.Vacuum;

public class ProgressRulesTests
{
    /// <summary>
    /// The cleaner is assigned before the state's object is switched on, so it is there for
    /// anything that runs on activation.
    /// </summary>
    private static (GameplayGameState State, VacuumCleanerController Cleaner) Build()
    {
        var cleaner = new GameObject("Cleaner").AddComponent<VacuumCleanerController>();
        var go = new GameObject("Gameplay", active: false);
        var state = go.AddComponent<GameplayGameState>();
        state.VacuumCleaner = cleaner;
        go.SetActive(true);
        return (state, cleaner);
    }

    [Theory]
    [InlineData(19, 41, "40%")] // one text for a jump over two steps
    [InlineData(30, 41, "40%")] // 40% outranks the praise of crossing 33%
    [InlineData(0, 21, "20%")]
    [InlineData(30, 35, "praise")]
    [InlineData(61, 67, "praise")]
    [InlineData(41, 45, "")]
    public void Crossing_a_fifth_shows_its_percentage_and_crossing_a_third_alone_shows_praise(int from, int to, string expected)
    {
        using var world = new VacuumTestWorld();
        var (state, _) = Build();
        // This step only brings the state to the starting percentage. Its own texts are cleared,
        // so that what is left comes from the second step alone.
        state.StepProgress(from, 100, 0);
        state.ShownTexts.Clear();

        state.StepProgress(to, 100, 0);

        // Joining the texts turns two of them into one string with a comma, which matches neither
        // a percentage nor a praise text. No text at all gives the empty string expected for 41 to
        // 45.
        var shown = string.Join(",", state.ShownTexts);
        if (expected == "praise")
            Assert.Contains(shown, GameplayGameState.PraiseTexts);
        else
            Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_clean_carpet_waits_for_its_last_item_and_ends_when_it_is_swallowed_without_another_texel()
    {
        using var world = new VacuumTestWorld();
        var (state, cleaner) = Build();

        Assert.False(state.StepProgress(1000, 1000, numOfSmallItems: 1));
        Assert.Equal(1f, state.ShownProgress); // the bar shows 100 % while the carpet goes on

        // The cleaned count stays at 1000 of 1000 in both calls; only the swallowed item changes
        // the answer from false to true.
        cleaner.NumOfRemovedSmallElements = 1;
        Assert.True(state.StepProgress(1000, 1000, numOfSmallItems: 1));
        Assert.False(cleaner.Enabled);
    }

    [Fact]
    public void Just_over_99_percent_finishes_and_99_does_not()
    {
        using var world = new VacuumTestWorld();
        var (state, _) = Build();
        // 990 of 1000 is exactly 99 % and does not finish; 991 is 99.1 % and does, so the limit
        // itself is excluded.
        Assert.False(state.StepProgress(990, 1000, 0));
        Assert.True(state.StepProgress(991, 1000, 0));
    }

    [Fact]
    public void One_pulse_per_interval_and_a_progress_step_outranks_a_bump_which_outranks_a_swallow()
    {
        using var world = new VacuumTestWorld();
        var (state, cleaner) = Build();
        // The percentage stays at 10 unless given, so only the first call brings a new whole
        // percent. Later calls can pulse only for a bump or a swallow.
        void Step(bool collision, bool swallowed, int percent = 10)
        {
            cleaner.WasCollision = collision;
            cleaner.SmallElementErased = swallowed;
            state.StepProgress(percent, 100, 0);
        }

        world.Loop.RunFrame();
        Step(true, true); // a new whole percent with a bump and a swallow: one light pulse
        Assert.Equal((1, 0, 0), Pulses());
        Assert.False(cleaner.WasCollision || cleaner.SmallElementErased); // cleared whether or not they pulsed

        Step(true, true); // within 0.05 s: nothing
        Assert.Equal((1, 0, 0), Pulses());

        // Four frames are about 0.067 s, enough to pass the 0.05 s interval.
        world.Loop.RunFrames(4);
        Step(true, true); // a bump on a device without haptics support plays a light impact
        Assert.Equal((2, 0, 0), Pulses());

        Haptics.SupportQuery = static () => true;
        world.Loop.RunFrames(4);
        Step(true, true);
        world.Loop.RunFrames(4);
        Step(false, true);
        // With haptics supported, the step with both flags adds one medium pulse and no soft one,
        // and the swallow alone adds the soft one. The light count stays at 2.
        Assert.Equal((2, 1, 1), Pulses());
    }

    /// <summary>
    /// The counts are running totals, so each expected tuple includes the pulses of the steps
    /// before it.
    /// </summary>
    private static (int Light, int Medium, int Soft) Pulses() =>
        (Haptics.Count(HapticPulse.Light), Haptics.Count(HapticPulse.Medium), Haptics.Count(HapticPulse.Soft));

    /// <summary>Two texts popping close together over the cleaner stack instead of covering each other as they rise.</summary>
    [Fact]
    public void A_text_popping_right_after_another_rises_under_it_without_overlapping()
    {
        using var world = new VacuumTestWorld();
        var canvas = new GameObject("Canvas");
        canvas.GetOrAddRectTransform();
        canvas.AddComponent<Canvas>();
        Text Template(string name)
        {
            var go = canvas.CreateChild(name);
            go.GetOrAddRectTransform().SizeDelta = new System.Numerics.Vector2(420f, 90f);
            var text = go.AddComponent<Text>();
            go.SetActive(false);
            return text;
        }
        var (progress, praise) = (Template("Progress"), Template("Praise"));
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0f, 10f, -6f);
        camera.Transform.Rotation = MathUtil.Euler(60f, 0f, 0f);
        var (state, _) = Build();
        state.GameCamera = camera;

        state.ShowPoppingText("60%", progress);
        world.Loop.RunFrames(5);
        state.ShowPoppingText("Neat", praise);
        // The two templates stay inactive, so the active children are just the popped texts, the
        // earlier one first.
        var risen = canvas.Transform.Children.Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.GetComponent<RectTransform>()!).ToArray();
        Assert.Equal(2, risen.Length);
        var lowest = float.MaxValue;
        // While both are on the screen (the first is put away once it has faded).
        for (var frame = 0; frame < 110 && risen[0].GameObject.ActiveSelf; frame++)
        {
            world.Loop.RunFrame();
            // The frame just run may have put the first text away, and its position would then no
            // longer mean anything.
            if (!risen[0].GameObject.ActiveSelf)
                break;
            var (a, b) = (risen[0].AnchoredPosition.Y, risen[1].AnchoredPosition.Y);
            // The texts are 90 high, so a gap of at least 90 between their positions keeps them
            // from overlapping.
            Assert.True(a - b >= 90f - 1e-3f, $"frame {frame}: the first text at {a}, the second at {b}");
            lowest = MathF.Min(lowest, a - b);
        }
        // The smallest gap must also stay below 100, so the texts are stacked closely. As it
        // starts at the largest float, this fails too if no frame was compared.
        Assert.True(lowest < 100f, $"the second text starts right under the first, not {lowest} below it");
    }
}
