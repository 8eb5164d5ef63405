using App.Gallery;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Tests.Scenes;

public class GameUiBuilderTests
{
    /// <summary>Runs one screen preview headless in a world and a data folder of its own.</summary>
    private static (ScreenPreviewDirector Director, CapturingLogSink Log, EngineLoop Loop, string Folder) Preview(string name)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        MonoSingleton<StorageModule>.ForgetAllInstances();
        var folder = Directory.CreateTempSubdirectory("tt-screens").FullName;
        Application.PersistentDataPath = folder;
        PlayerData.InitializeSkins();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        var director = ScreenPreview.Build(name);
        return (director, sink, loop, folder);
    }

    private static void End(CapturingLogSink sink, string folder)
    {
        Log.RemoveSink(sink);
        StorageModule.Instance?.WaitForPendingWrites();
        MonoSingleton<StorageModule>.ForgetAllInstances();
        MonoSingleton<RateMe>.ForgetAllInstances();
        EngineLoop.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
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
        var (_, sink, loop, folder) = Preview(name);
        try
        {
            loop.RunFrames(300);
            Assert.IsType(screen, HUDScreenManager.Instance.ActiveScreen);
            Assert.All(HUDScreenManager.Instance.ActiveScreen!.UIGroups, g => Assert.True(g.Visible && !g.TransitionsActive));
            if (window is null)
                Assert.Null(WindowsManager.Instance.ActiveWindow);
            else
                Assert.IsType(window, WindowsManager.Instance.ActiveWindow);
            Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
            // Only the rewarded buttons may complain, as this preview runs without an ads service.
            Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Warning && !e.Message.Contains("no ads service", StringComparison.Ordinal));
        }
        finally
        {
            End(sink, folder);
        }
    }

    [Fact]
    public void The_finish_preview_fills_the_skin_bar_to_the_sample_target_and_then_offers_the_video()
    {
        var (director, sink, loop, folder) = Preview("finish");
        try
        {
            var info = director.Ui.FinishInfo;
            loop.RunFrames(60);
            var bar = info.SkinIconProgressBar!;
            Assert.Equal("LEVEL 3 COMPLETED!", info.LevelNumberText!.Value);
            loop.RunFrames(240);
            Assert.Equal("65%", bar.ProgressText!.Value);
            Assert.Equal(0.65f * bar.MaxHeight, bar.FillHeight, 2);
            Assert.True(director.Ui.FinishRV.RVButton!.GameObject.ActiveInHierarchy);
        }
        finally
        {
            End(sink, folder);
        }
    }
}
