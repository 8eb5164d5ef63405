/*
 * Covers when GameServicesProvider signs in and what becomes of reported scores. Each test gets
 * its own StartUpTestWorld, creates a provider with NewProvider, calls Init, and then runs frames,
 * because sign-in and reports finish in later frames. Results are read from the provider's attempt
 * counter and from its Leaderboards object, which counts the requests that reach it and returns
 * the stored scores.
 */
using Engine;

namespace Kestrel.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sets the start-up flag before the caller runs Init, which is where the sign-in decision is
    /// made.
    /// </summary>
    private static GameServicesProvider NewProvider(bool authenticateOnStart)
    {
        var go = new GameObject("GameServices");
        var provider = go.AddComponent<GameServicesProvider>();
        provider._settings._authenticateOnStart = authenticateOnStart;
        return provider;
    }

    [Fact]
    public void StartUpSignInHappensOnlyWhenOnline()
    {
        _world.SetOnline(false);
        var offline = NewProvider(authenticateOnStart: true);
        offline.Init();
        _world.Loop.RunFrames(3);

        Assert.Equal(0, offline.Leaderboards.SignInRequests);
        Assert.False(_world.Sink.Contains("Authentication fail"));

        _world.SetOnline(true);
        var online = NewProvider(authenticateOnStart: true);
        online.Init();
        // Still false straight after Init: the answer arrives only once frames run.
        Assert.False(online.Leaderboards.IsAuthenticated);
        _world.Loop.RunFrames(2);
        Assert.True(online.Leaderboards.IsAuthenticated);
    }

    [Fact]
    public void ReportsWhileSignedOutMakeOnePoliteSignInAttemptPerRun()
    {
        var provider = NewProvider(authenticateOnStart: false);
        provider.Init();
        provider.Leaderboards.PlayerName = "tester";
        var refused = new List<bool>();

        // Both reports arrive before the service has answered: the second one's polite attempt is refused.
        provider.ReportScore(10, null);
        provider.ReportScore(20, null);
        provider.PoliteAuthenticate(refused.Add);
        _world.Loop.RunFrames(3);

        Assert.Equal(1, provider.AuthenticateAttempts);
        Assert.Equal(1, provider.Leaderboards.SignInRequests);
        // The callback of the refused attempt is not called at all, not even with false.
        Assert.Empty(refused);
        // Only the first report survives: 10 is sent once its sign-in succeeds, while 20 is
        // dropped with its refused attempt. A null board name ends up under "Editor".
        Assert.Equal(10, provider.Leaderboards.Scores("Editor")["tester"]);
    }

    [Fact]
    public void PoliteSignInThenReportKeepsTheScoreInTheDataFolder()
    {
        var provider = NewProvider(authenticateOnStart: false);
        provider.Init();
        provider.Leaderboards.PlayerName = "tester";

        provider.ReportScore(42, null);
        _world.Loop.RunFrames(3);
        // Already signed in by now, so these two reports cause no further attempt. Of 17 and 99
        // the board holds 99, which is both the higher and the later one.
        provider.ReportScore(17, "weekly");
        provider.ReportScore(99, "weekly");
        _world.Loop.RunFrames(2);

        Assert.Equal(42, provider.Leaderboards.Scores("Editor")["tester"]);
        Assert.Equal(99, provider.Leaderboards.Scores("weekly")["tester"]);
        Assert.True(File.Exists(LocalLeaderboardService.FilePath));
        Assert.Equal(1, provider.AuthenticateAttempts);
    }

    [Fact]
    public void OfflineReportIsDroppedWithoutASignIn()
    {
        var provider = NewProvider(authenticateOnStart: false);
        provider.Init();
        // The connection goes after Init, so the check has to happen at the time of the report.
        _world.SetOnline(false);

        provider.ReportScore(5, null);
        _world.Loop.RunFrames(2);

        Assert.Equal(0, provider.AuthenticateAttempts);
        Assert.Equal(0, provider.Leaderboards.SignInRequests);
    }
}
