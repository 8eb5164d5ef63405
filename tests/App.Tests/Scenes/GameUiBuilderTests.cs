using App.Gallery;
using Engine;
using Kestrel;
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
            Begin();
            Director = ScreenPreview.Build(name);
        }

        public ScreenPreviewDirector Director { get; }

        protected override void ResetForRun(EngineLoop loop) => PlayerData.InitializeSkins();

        protected override void TearDown() => MonoSingleton<RateMe>.ForgetAllInstances();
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
        Assert.All(HUDScreenManager.Instance.ActiveScreen!.UIGroups, g => Assert.True(g.Visible && !g.TransitionsActive));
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
        world.Loop.RunFrames(240);
        Assert.Equal("65%", bar.ProgressText!.Value);
        Assert.Equal(0.65f * bar.MaxHeight, bar.FillHeight, 2);
        Assert.True(director.Ui.FinishRV.RVButton!.GameObject.ActiveInHierarchy);
    }
}
