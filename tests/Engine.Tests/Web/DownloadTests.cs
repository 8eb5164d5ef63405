/*
 * Checks that Http.Download replaces the target file only with a whole body within the size limit,
 * and otherwise keeps the old file and leaves no partial one. Each test fills the route table of a
 * loopback server, then calls Download, which steps the engine loop until the request is done. The
 * server looks a route up when a request arrives, so routes may be added after it has started; a
 * path without one gets a 404.
 */
namespace Engine.Tests.Web;

public sealed class DownloadTests : IDisposable
{
    private const long Limit = 1000;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-download-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLoop _loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
    private readonly Dictionary<string, LoopbackResponse> _routes = new();
    private readonly LoopbackHttpServer _server;

    public DownloadTests()
    {
        Directory.CreateDirectory(_folder);
        _server = new LoopbackHttpServer(r => _routes.TryGetValue(r.Path, out var answer) ? answer : LoopbackResponse.Text(404, "not found"));
    }

    public void Dispose()
    {
        // The server stops before the loop is reset, and the folder goes last.
        _server.Dispose();
        EngineLoop.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The bytes repeat every 253, out of step with power-of-two buffers, so a lost or swapped
    /// block changes the content and not just the length.
    /// </summary>
    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i % 253)).ToArray();

    /// <summary>
    /// A whole deflate stream of the body sent with a length announced beyond it: the stream ends cleanly before the
    /// answer does, so only counting what arrived on the wire shows the answer is short.
    /// </summary>
    private static LoopbackResponse DeflatedShort(byte[] body)
    {
        using var packed = new MemoryStream();
        // The inner block must close the compressor before the bytes are taken, because closing
        // writes the end of the stream.
        using (var deflate = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal))
            deflate.Write(body);
        var sent = packed.ToArray();
        // Announces 200 bytes more than it sends: the padding counts towards the length, but the
        // connection is cut after the compressed bytes.
        return new LoopbackResponse(200, sent.Concat(new byte[200]).ToArray(), CutAfter: sent.Length,
            Headers: new Dictionary<string, string> { ["Content-Encoding"] = "deflate" });
    }

    private HttpResult Download(string path)
    {
        var request = Http.Download(_server.Url(path), Path.Combine(_folder, "video.mp4"), Limit);
        HeadlessRun.Until(_loop, () => request.IsDone, "the download");
        return request.Result!;
    }

    [Fact]
    public void A_whole_body_within_the_limit_replaces_the_file_and_leaves_nothing_else()
    {
        File.WriteAllText(Path.Combine(_folder, "video.mp4"), "old");
        // Exactly at the limit, which must still be accepted; the refusal cases start one byte
        // higher.
        var body = Body((int)Limit);
        _routes["/v"] = LoopbackResponse.Bytes(body);

        var result = Download("/v");

        Assert.True(result.Success, result.Error);
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(_folder, "video.mp4")));
        // The folder may hold nothing but the target, so a temporary file left by the download
        // would fail here.
        Assert.Equal(new[] { "video.mp4" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each route name is paired with the error it must end in. No test sets a route called
    /// "missing", so it gets the server's 404.
    /// </summary>
    public static TheoryData<string, HttpErrorKind> Refusals => new()
    {
        { "announced-too-large", HttpErrorKind.TooLarge },
        { "unannounced-too-large", HttpErrorKind.TooLarge },
        { "half", HttpErrorKind.Network },
        { "deflated-short", HttpErrorKind.Network },
        { "missing", HttpErrorKind.HttpStatus },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_or_broken_body_keeps_the_old_file_and_leaves_no_partial_one(string route, HttpErrorKind kind)
    {
        File.WriteAllText(Path.Combine(_folder, "video.mp4"), "old");
        _routes["/announced-too-large"] = LoopbackResponse.Bytes(Body((int)Limit + 1));
        // No length is sent, so the excess over 1000 bytes can be noticed only while the body
        // arrives.
        _routes["/unannounced-too-large"] = LoopbackResponse.Unannounced(Body(64 * 1024));
        _routes["/half"] = LoopbackResponse.Half(Body(800));
        _routes["/deflated-short"] = DeflatedShort(Body(800));

        var result = Download("/" + route);

        Assert.Equal(kind, result.ErrorKind);
        Assert.Equal("old", File.ReadAllText(Path.Combine(_folder, "video.mp4")));
        Assert.Equal(new[] { "video.mp4" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
