/*
 * Checks how Http.Get, Http.Download and Http.Post treat redirects, with two loopback servers: the
 * first serves the route table, the second stands for a place the address rule forbids. Fetch and
 * Post start a request on the first server and step the engine loop until it is done. The rule is
 * asked about the first address and about every hop, before anything is sent there. The request
 * counters of the servers therefore show whether a refused address was contacted.
 */
namespace Engine.Tests.Web;

public sealed class RedirectTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-redirect-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLoop _loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
    private readonly Dictionary<string, LoopbackResponse> _routes = new();
    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// Answers 200 to everything, so a hop that wrongly got here would look like a success and
    /// raise its request count.
    /// </summary>
    private readonly LoopbackHttpServer _other = new(200, "other server");

    public RedirectTests()
    {
        Directory.CreateDirectory(_folder);
        _server = new LoopbackHttpServer(r => _routes.TryGetValue(r.Path, out var answer) ? answer : LoopbackResponse.Text(404, "not found"));
    }

    public void Dispose()
    {
        _server.Dispose();
        _other.Dispose();
        EngineLoop.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, "file.bin");

    /// <summary>Only the first server: the other one stands for an address the caller does not allow.</summary>
    private bool FirstServerOnly(Uri address, out string reason)
    {
        // Both servers share the loopback address, so the port is what tells them apart. An empty
        // reason means the address is allowed.
        reason = address.Port == _server.Port ? "" : "not the first server";
        return reason.Length == 0;
    }

    private HttpResult Fetch(bool download, string path, WebAddressRule? rule = null)
    {
        // Both kinds of request go through the same checks; a download leaves its body in
        // FilePath, a get in Result.Text.
        var request = download
            ? Http.Download(_server.Url(path), FilePath, 1000, rule: rule)
            : Http.Get(_server.Url(path), rule: rule);
        HeadlessRun.Until(_loop, () => request.IsDone, "the request");
        return request.Result!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Redirects_the_rule_allows_are_followed_relative_or_absolute(bool download)
    {
        // A relative target is resolved against the address that sent it, so "b/c" from "/a"
        // becomes "/b/c". The next hop gives a whole address instead.
        _routes["/a"] = LoopbackResponse.Redirect("b/c", 301);
        _routes["/b/c"] = LoopbackResponse.Redirect(_server.Url("/d"), 303);
        _routes["/d"] = LoopbackResponse.Text(200, "arrived");

        var result = Fetch(download, "/a", FirstServerOnly);

        Assert.True(result.Success, result.Error);
        Assert.Equal("arrived", download ? File.ReadAllText(FilePath) : result.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hop_the_rule_refuses_is_never_sent(bool download)
    {
        _routes["/a"] = LoopbackResponse.Redirect("/b");
        // The first hop is allowed and the second is not, so the rule must be applied again at
        // each hop and not just once.
        _routes["/b"] = LoopbackResponse.Redirect(_other.Url("/elsewhere"), 307);

        var result = Fetch(download, "/a", FirstServerOnly);

        Assert.Equal(HttpErrorKind.RedirectRefused, result.ErrorKind);
        Assert.Contains($"\"{_other.Url("/elsewhere")}\" is refused: not the first server", result.Error, StringComparison.Ordinal);
        Assert.Equal(0, _other.Requests);
        // A refused download must not leave a file behind, not even an empty one.
        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void Without_a_rule_a_redirect_must_still_be_http_or_https(string location)
    {
        _routes["/a"] = LoopbackResponse.Redirect(location);

        var result = Fetch(download: false, "/a");

        Assert.Equal(HttpErrorKind.RedirectRefused, result.ErrorKind);
    }

    [Fact]
    public void A_redirect_loop_ends_after_the_hop_limit()
    {
        _routes["/loop"] = LoopbackResponse.Redirect("/loop");

        var result = Fetch(download: false, "/loop");

        Assert.Equal(HttpErrorKind.RedirectRefused, result.ErrorKind);
        // The first request plus MaxRedirects followed hops reach the server; the redirect after
        // that is refused without being sent.
        Assert.Equal(Http.MaxRedirects + 1, _server.Requests);
    }

    [Fact]
    public void A_first_address_the_rule_refuses_is_not_sent()
    {
        var result = Fetch(download: false, "/a", (Uri _, out string reason) =>
        {
            reason = "nothing allowed";
            return false;
        });

        // A refusal of the caller's own address is reported as InvalidAddress, while
        // RedirectRefused is kept for hops.
        Assert.Equal(HttpErrorKind.InvalidAddress, result.ErrorKind);
        Assert.Equal(0, _server.Requests);
    }

    private HttpResult Post(string path, WebAddressRule? rule = null)
    {
        // The body, content type and extra header are fixed here, so the tests can check that all
        // three survive a redirect.
        var request = Http.Post(_server.Url(path), "record"u8.ToArray(), "application/json", [new("X-Channel", "crash")], rule: rule);
        HeadlessRun.Until(_loop, () => request.IsDone, "the post");
        return request.Result!;
    }

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public void A_post_is_sent_again_whole_but_only_to_hops_the_rule_allows(int status)
    {
        // 307 and 308 require the same method and body at the new address, so the post may be
        // repeated there.
        _routes["/post"] = LoopbackResponse.Redirect("/moved", status);
        _routes["/moved"] = LoopbackResponse.Redirect(_other.Url("/elsewhere"), status);

        var result = Post("/post", FirstServerOnly);

        Assert.Equal(HttpErrorKind.RedirectRefused, result.ErrorKind);
        Assert.Equal(0, _other.Requests);
        // The hop to the other server was never sent, so the last request the first server saw is
        // the repeated post at "/moved".
        var resent = _server.Received.Last();
        Assert.Equal(("POST", "/moved", "record", "crash", "application/json"),
            (resent.Method, resent.Path, resent.Body, resent.Header("X-Channel"), resent.Header("Content-Type")));
    }

    /// <summary>
    /// Clients commonly turn a post into a get without a body on these statuses. The redirect is
    /// not followed here, and its status comes back as an ordinary HttpStatus error.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    public void A_post_does_not_follow_a_redirect_that_would_drop_its_body(int status)
    {
        _routes["/post"] = LoopbackResponse.Redirect(_other.Url("/elsewhere"), status);

        // No rule is passed, so it is the status and not a forbidden address that stops the hop.
        var result = Post("/post");

        Assert.Equal((HttpErrorKind.HttpStatus, status), (result.ErrorKind, result.StatusCode));
        Assert.Equal(0, _other.Requests);
    }
}
