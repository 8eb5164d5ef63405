/*
 * Checks the built UI through screen previews, each run headless in a PreviewWorld of its own. A
 * test names a preview, runs enough frames for its transitions and animations, and then reads the
 * active screen and window from the shared managers or the widgets from Director.Ui. The layout
 * tests measure the text layout and the world corners of the rectangles, so they compare numbers
 * and not images. One test uses MainSceneWorld instead, to build the UI a second time over sounds
 * that exist already.
 */
using App.Gallery;
using Engine;
using Kestrel.UI.Core;

namespace App.Tests.Scenes;

[Collection(EngineWorldCollection.Name)]
public class GameUiBuilderTests
{
    /// <summary>One screen preview headless, in a world and a data folder of its own.</summary>
    private sealed class PreviewWorld : TempDataWorld
    {
        public PreviewWorld(string name)
            : base("screens")
        {
            // Begin comes before the build, so the preview is made inside a world that has been
            // started.
            Begin();
            Director = ScreenPreview.Build(name);
        }

        public ScreenPreviewDirector Director { get; }

        protected override void ResetForRun(EngineLoop loop) => PlayerData.InitializeSkins();
    }

    /// <summary>The UI is built after the game's boot registered its sounds: the clips made by then are kept, not made again.</summary>
    [Fact]
    public void Building_the_ui_keeps_the_sounds_already_made()
    {
        using var world = new MainSceneWorld();
        var path = App.Content.Sounds.GameSounds.PathOf(App.Content.Sounds.GameSounds.VacuumLoop);
        var made = Resources.Load<AudioClip>(path);

        App.Scenes.GameUiBuilder.Build();

        // Two failed loads would both give null and count as the same object, so the clip is first
        // shown to exist.
        Assert.NotNull(made);
        Assert.Same(made, Resources.Load<AudioClip>(path));
    }

    [Theory]
    [InlineData("home", typeof(HomeScreen), null)]
    [InlineData("gameplay", typeof(GameplayScreen), null)]
    [InlineData("finish", typeof(FinishLevelScreen), null)]
    [InlineData("lose", typeof(GameplayScreen), typeof(LoseWindow))]
    [InlineData("stage-complete", typeof(GameplayScreen), typeof(StageCompleteWindow))]
    [InlineData("settings", typeof(HomeScreen), typeof(SettingsScreenWindow))]
    [InlineData("consent", typeof(HomeScreen), typeof(GdprConsentWindow))]
    [InlineData("roll", typeof(RollCarpetScreen), null)]
    public void Every_screen_comes_up_wired_as_its_state_drives_it_without_errors(string name, Type screen, Type? window)
    {
        using var world = new PreviewWorld(name);
        world.Loop.RunFrames(300);
        Assert.IsType(screen, HUDScreenManager.Instance.ActiveScreen);
        // The frames run above must be enough for every group's transition to end; a screen still
        // moving in fails here.
        Assert.All(HUDScreenManager.Instance.ActiveScreen!.UIGroups, g => Assert.True(g.Visible && !g.TransitionsActive));
        // A null window in a row means that no window may be open, not that the window goes
        // unchecked.
        if (window is null)
            Assert.Null(WindowsManager.Instance.ActiveWindow);
        else
            Assert.IsType(window, WindowsManager.Instance.ActiveWindow);
        Assert.DoesNotContain(world.Sink.Entries, e => e.Level == LogLevel.Error);
        // Only the rewarded buttons may complain, as this preview runs without an ads service.
        Assert.DoesNotContain(world.Sink.Entries, e => e.Level == LogLevel.Warning && !e.Message.Contains("no ads service", StringComparison.Ordinal));
    }

    [Fact]
    public void The_finish_preview_fills_the_skin_bar_to_the_sample_target_and_then_offers_the_video()
    {
        using var world = new PreviewWorld("finish");
        var director = world.Director;
        var info = director.Ui.FinishInfo;
        world.Loop.RunFrames(60);
        var bar = info.SkinIconProgressBar!;
        Assert.Equal("LEVEL 3 COMPLETED!", info.LevelNumberText!.Value);
        // This makes 300 frames in all. The title is there after 60, but the bar's final value and
        // the video button are checked only at the end.
        world.Loop.RunFrames(240);
        Assert.Equal("65%", bar.ProgressText!.Value);
        // The fill is compared to two decimals: with a MaxHeight of 200 it would have to be 130.
        Assert.Equal(0.65f * bar.MaxHeight, bar.FillHeight, 2);
        Assert.True(director.Ui.FinishRV.RVButton!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("stage-complete")]
    [InlineData("finish")]
    public void Long_titles_shrink_onto_one_line_inside_their_box(string screen)
    {
        using var world = new PreviewWorld(screen);
        world.Loop.RunFrames(60);
        var ui = world.Director.Ui;
        // The finish title is tried with a one-digit and a four-digit level number. The stage
        // title is tried with the builder's own list, so a line added there is tested as well.
        var (title, texts) = screen == "finish"
            ? (ui.FinishInfo.LevelNumberText!, new[] { "LEVEL 1 COMPLETED!", "LEVEL 9999 COMPLETED!" })
            : (((StageCompleteWindow)WindowsManager.Instance.ActiveWindow!).ResultTextField!, App.Scenes.GameUiBuilder.StageCompleteLines);
        foreach (var text in texts)
        {
            title.Value = text;
            var box = title.RectTransform.Rect;
            Assert.True(title.LineCount == 1, $"\"{text}\" takes {title.LineCount} lines");
            Assert.True(title.Layout.Width <= box.Width && title.Layout.Height <= box.Height,
                $"\"{text}\" is {title.Layout.Width}x{title.Layout.Height} in a {box.Width}x{box.Height} box");
        }
    }

    [Theory]
    [InlineData("consent")] // the two buttons
    [InlineData("rating")] // the heart badge and the level header behind the panel
    [InlineData("settings")] // the vibration icon and its caption
    public void Neighbouring_parts_of_a_window_keep_a_gap(string screen)
    {
        using var world = new PreviewWorld(screen);
        world.Loop.RunFrames(300);
        var ui = world.Director.Ui;
        // The order within each pair matters: a is the lower or left part and b the upper or right
        // one. Swapped, they would give a negative gap even when well apart.
        var (a, b, vertical) = screen switch
        {
            "consent" => (ui.ConsentWindow.RejectButton!.GetComponent<RectTransform>()!, ui.ConsentWindow.AcceptButton!.GetComponent<RectTransform>()!, true),
            "rating" => (ui.RateMe.RatePanel!.Transform.Find("Heart")!.GetComponent<RectTransform>()!, ui.LevelProgress.Panel!, true),
            _ => (Row("Icon"), Row("Caption"), false),
        };
        var (lower, upper) = (Bounds(a), Bounds(b));
        // World y grows upward here. A lower part ending at 300 and an upper one starting at 315
        // leave 15, which passes, while overlapping parts give a negative number and fail.
        var gap = vertical ? upper.YMin - lower.YMax : upper.XMin - lower.XMax;
        Assert.True(gap >= 12f, $"{screen}: {gap:F1} px between {a.GameObject.Name} {lower} and {b.GameObject.Name} {upper}");

        RectTransform Row(string part) => ui.SettingsWindow.VibrationOnButton!.Transform.Find("Content")!.Find(part)!.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Taking the smallest and largest coordinates makes the result independent of the order of the
    /// corners, and for a rotated rectangle gives the upright box around it.
    /// </summary>
    private static Rect Bounds(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        var (x, y) = (corners.Min(c => c.X), corners.Min(c => c.Y));
        return new Rect(x, y, corners.Max(c => c.X) - x, corners.Max(c => c.Y) - y);
    }
}
