/*
 * Checks the outcomes of Http.Get against a loopback server: success, error status, timeout,
 * refused connection, bad address, cancelling and the size bound. A request works in the
 * background, but its result and callback are delivered by the engine loop on the main thread, so
 * every test must run frames before it reads Result. Each test resets the loop first, which gives
 * it a fresh one on a fixed clock.
 */
using System.Collections;

namespace Engine.Tests.Web;

public class HttpTests
{
    private static void RunUntilDone(EngineLoop loop, Func<bool> done) => loop.RunUntilArrived(done, "the request's completion");

    [Fact]
    public void A_successful_get_delivers_text_and_bytes_on_the_main_thread_in_a_later_frame()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        using var server = new LoopbackHttpServer(r => LoopbackResponse.Text(200, "{\"skin_bar_filling\":\"0.3\"}"));
        var mainThread = Environment.CurrentManagedThreadId;
        var callbackThread = -1;
        HttpResult? delivered = null;

        var request = Http.Get(server.Url("/config"), r =>
        {
            delivered = r;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        // Blocks without running a frame until the answer has been posted to the main thread's
        // queue. That makes the null check below meaningful: the answer exists and is still held
        // back.
        Assert.True(loop.MainThread.WaitForPost(LoopWaits.Guard)); // the answer is in, waiting for a frame
        Assert.Null(delivered); // nothing arrives outside a frame
        RunUntilDone(loop, () => request.IsDone);

        Assert.Same(request.Result, delivered);
        Assert.Equal(mainThread, callbackThread);
        Assert.True(delivered!.Success);
        Assert.Equal(200, delivered.StatusCode);
        Assert.Equal("{\"skin_bar_filling\":\"0.3\"}", delivered.Text);
        // Holds because the text is plain ASCII, one byte for each character.
        Assert.Equal(delivered.Text.Length, delivered.Bytes.Length);
        Assert.Null(delivered.Error);
    }

    [Fact]
    public void A_missing_page_is_an_error_with_its_status_and_body()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        using var server = new LoopbackHttpServer(r => LoopbackResponse.Text(404, "no such file"));

        var request = Http.Get(server.Url("/missing.json"));
        RunUntilDone(loop, () => request.IsDone);

        var result = request.Result!;
        Assert.False(result.Success);
        Assert.Equal(HttpErrorKind.HttpStatus, result.ErrorKind);
        Assert.Equal(404, result.StatusCode);
        Assert.Equal("no such file", result.Text);
        Assert.Contains("404", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_server_times_out_and_a_closed_port_fails_fast()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        using var server = new LoopbackHttpServer(r => LoopbackResponse.Never);

        // The server never answers this path, so only the request's own 300 ms limit can end it.
        var slow = Http.Get(server.Url("/slow"), timeout: TimeSpan.FromMilliseconds(300));
        using var closed = new ClosedPort();
        var refused = Http.Get(closed.Url());
        RunUntilDone(loop, () => slow.IsDone && refused.IsDone);

        Assert.Equal(HttpErrorKind.Timeout, slow.Result!.ErrorKind);
        Assert.Equal(HttpErrorKind.Network, refused.Result!.ErrorKind); // refused at once, not left to time out
        // No HTTP answer came, so there is no status and the code stays 0.
        Assert.Equal(0, refused.Result.StatusCode);
    }

    /// <summary>
    /// Covers an empty address, schemes other than http and https, an unescaped space and a path
    /// without a host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://127.0.0.1/a b")]
    [InlineData("/relative/path")]
    public void Anything_but_an_http_or_https_address_fails_without_sending(string url)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var request = Http.Get(url);
        // Even an address that is refused outright does not complete inside Get. The caller always
        // gets the request back first, and the result comes with the next frame.
        Assert.False(request.IsDone);

        loop.RunFrame();

        Assert.True(request.IsDone);
        Assert.Equal(HttpErrorKind.InvalidAddress, request.Result!.ErrorKind);
    }

    [Fact]
    public void A_sequence_can_wait_for_a_request_and_a_cancelled_one_still_completes_once()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        using var server = new LoopbackHttpServer(r => r.Path == "/slow"
            ? LoopbackResponse.Never
            : LoopbackResponse.Text(200, "ok"));
        string? seen = null;
        IEnumerator Fetch()
        {
            var request = Http.Get(server.Url("/fast"));
            // The coroutine resumes only when the request is done, so Result is set on the next
            // line.
            yield return request;
            seen = request.Result!.Text;
        }
        loop.Coroutines.StartPersistent(Fetch());
        var completions = 0;
        // Aimed at the path that never answers, so the completion can come only from the cancel.
        var cancelled = Http.Get(server.Url("/slow"), _ => completions++);
        cancelled.Cancel();

        RunUntilDone(loop, () => seen is not null && cancelled.IsDone);
        // Extra frames give a second completion the chance to show up; the count must still be 1.
        loop.RunFrames(3);

        Assert.Equal("ok", seen);
        Assert.Equal(HttpErrorKind.Cancelled, cancelled.Result!.ErrorKind);
        Assert.Equal(1, completions);
    }

    [Theory]
    // Announced or not, an answer over the request's own bound is refused; one at the bound is taken.
    [InlineData(true, 4097, false)]
    [InlineData(false, 4097, false)]
    [InlineData(true, 4096, true)]
    [InlineData(false, 4096, true)]
    public void An_answer_over_the_requests_own_size_bound_is_refused(bool announced, int size, bool taken)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var body = new byte[size];
        // An announced length lets the client refuse before reading the body, while an unannounced
        // one has to be counted as it arrives. Both must draw the line at the same place: 4096
        // passes and 4097 fails.
        using var server = new LoopbackHttpServer(_ => announced ? LoopbackResponse.Bytes(body) : LoopbackResponse.Unannounced(body));

        var request = Http.Get(server.Url("/big"), maxBytes: 4096);
        RunUntilDone(loop, () => request.IsDone);

        Assert.Equal(taken, request.Result!.Success);
        if (!taken)
            Assert.Equal(HttpErrorKind.TooLarge, request.Result.ErrorKind);
    }
}
