/*
 * Checks that the remote config client follows a redirect to loopback http but refuses plain http
 * to another machine. One loopback server answers /config with the redirect and any other path
 * with a configuration, so the value read after the fetch shows whether the redirect was followed.
 */
using Engine;

namespace Kestrel.Tests.Services;

public class RemoteConfigRedirectTests
{
    [Theory]
    [InlineData("elsewhere", "0;2")]
    [InlineData("loopback", "1;3")]
    public void A_redirect_is_followed_only_to_https_or_loopback_http(string target, string expected)
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        // Plain http to another machine; the name resolves nowhere, so nothing could reach it.
        const string elsewhere = "http://remote-elsewhere.invalid/moved";
        // A followed redirect reaches /moved and yields "1;3"; a refused one leaves the default
        // "0;2".
        using var server = new LoopbackHttpServer(r => r.Path == "/config"
            ? LoopbackResponse.Redirect(target == "elsewhere" ? elsewhere : "/moved")
            : LoopbackResponse.Text(200, "{\"InterstitialPattern\": \"1;3\"}"));
        var provider = new GameObject("services").AddComponent<RemoteConfigProvider>();
        provider.Client = new HttpRemoteConfigClient(server.Url("/config"), TimeSpan.FromSeconds(2), null);

        provider.Init();
        world.Loop.RunUntilArrived(() => provider.FetchCompleted, "the fetch's completion");

        Assert.Equal(expected, provider.GetParameter("InterstitialPattern"));
        // The refusal must be logged with the target address, and must not appear when the
        // redirect was allowed.
        Assert.Equal(target == "elsewhere", world.Sink.Contains($"\"{elsewhere}\" is refused"));
    }
}
