using TidyTufts.Tests;

namespace Engine.Tests.Web;

public sealed class DownloadTests : IDisposable
{
    private const long Limit = 1000;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-download-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLoop _loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
    private readonly RawHttpServer _server = new();

    public DownloadTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _server.Dispose();
        EngineLoop.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i % 253)).ToArray();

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
        var body = Body((int)Limit);
        _server.Serve("/v", body);

        var result = Download("/v");

        Assert.True(result.Success, result.Error);
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(_folder, "video.mp4")));
        Assert.Equal(new[] { "video.mp4" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    public static TheoryData<string, HttpErrorKind> Refusals => new()
    {
        { "announced-too-large", HttpErrorKind.TooLarge },
        { "unannounced-too-large", HttpErrorKind.TooLarge },
        { "half", HttpErrorKind.Network },
        { "missing", HttpErrorKind.HttpStatus },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_or_broken_body_keeps_the_old_file_and_leaves_no_partial_one(string route, HttpErrorKind kind)
    {
        File.WriteAllText(Path.Combine(_folder, "video.mp4"), "old");
        _server.Serve("/announced-too-large", Body((int)Limit + 1));
        _server.ServeUnannounced("/unannounced-too-large", Body(64 * 1024));
        _server.ServeHalf("/half", Body(800));

        var result = Download("/" + route);

        Assert.Equal(kind, result.ErrorKind);
        Assert.Equal("old", File.ReadAllText(Path.Combine(_folder, "video.mp4")));
        Assert.Equal(new[] { "video.mp4" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
