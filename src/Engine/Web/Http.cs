using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// HTTP requests (GET, and POST in <see cref="Post"/>) through shared clients. Work runs on the thread pool;
/// completions are posted to the main thread of the engine world that started the request. Only absolute http and https addresses are sent, and only
/// those the caller's <see cref="WebAddressRule"/> allows: redirects are followed here, hop by hop, each checked
/// against the same rule as the first address, at most <see cref="MaxRedirects"/> of them.
/// </summary>
public static partial class Http
{
    /// <summary>Redirects followed for one request; one more is refused.</summary>
    public const int MaxRedirects = 5;

    private static readonly Lazy<HttpClient> _client = new(() => CreateClient(DecompressionMethods.All), LazyThreadSafetyMode.ExecutionAndPublication);

    // Downloads ask for no encoding, so the announced length counts the bytes that arrive: a compressed stream can
    // end cleanly long before the answer it was announced as.
    private static readonly Lazy<HttpClient> _downloadClient = new(() => CreateClient(DecompressionMethods.None), LazyThreadSafetyMode.ExecutionAndPublication);
    private static TimeSpan _connectTimeout = TimeSpan.FromSeconds(1);

    /// <summary>The longest connection wait that can be set; the socket layer refuses much longer ones.</summary>
    public static readonly TimeSpan MaxConnectTimeout = TimeSpan.FromMinutes(5);

    /// <summary>How long to wait for a connection (at most <see cref="MaxConnectTimeout"/>); read once, when the shared client is first used.</summary>
    public static TimeSpan ConnectTimeout
    {
        get => _connectTimeout;
        set => _connectTimeout = value <= TimeSpan.Zero ? TimeSpan.FromSeconds(1) : value > MaxConnectTimeout ? MaxConnectTimeout : value;
    }

    /// <summary>Overall limit of a request when the caller gives none.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Answers larger than this are refused rather than held in memory.</summary>
    public static long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// Starts a GET; <paramref name="onComplete"/> runs on the main thread with the outcome. <paramref name="rule"/>
    /// (any http or https address when not given) must allow the address and every redirect. An answer over
    /// <paramref name="maxBytes"/> (at most <see cref="MaxResponseBytes"/>) is refused as it arrives, never held whole.
    /// </summary>
    public static HttpRequest Get(string url, Action<HttpResult>? onComplete = null, TimeSpan? timeout = null, WebAddressRule? rule = null, long? maxBytes = null)
    {
        var allowed = rule ?? WebAddressRules.AnyWeb;
        var most = Math.Min(maxBytes ?? MaxResponseBytes, MaxResponseBytes);
        return Start(url, timeout, allowed, onComplete, (address, limit, token) => SendAsync(address, GetMessage, IsRedirect, allowed, limit, token, most));
    }

    /// <summary>Checks the address and runs the transfer on the thread pool; the caller hears back exactly once, on the main thread.</summary>
    private static HttpRequest Start(string url, TimeSpan? timeout, WebAddressRule rule, Action<HttpResult>? onComplete, Func<Uri, TimeSpan, CancellationToken, Task<HttpResult>> transfer)
    {
        var request = new HttpRequest(url ?? "");
        var queue = EngineLoop.Current.MainThread;
        queue.Expect();
        void Deliver(HttpResult result) => queue.PostExpected(() => request.Complete(result, onComplete));
        if (!TryParseWebAddress(url, out var address, out var reason))
        {
            Deliver(HttpResult.Failed(url ?? "", HttpErrorKind.InvalidAddress, reason));
            return request;
        }
        if (!rule(address, out var refused))
        {
            Deliver(HttpResult.Failed(url!, HttpErrorKind.InvalidAddress, $"\"{url}\" is refused: {refused}"));
            return request;
        }
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        _ = Task.Run(async () =>
        {
            HttpResult result;
            try
            {
                result = await transfer(address, limit, request.CancellationToken).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = HttpResult.Failed(address.OriginalString, HttpErrorKind.Network, $"{e.GetType().Name}: {e.Message}");
            }
            Deliver(result);
        });
        return request;
    }

    /// <summary>Whether the text is an absolute http or https address with a host.</summary>
    public static bool TryParseWebAddress(string? url, out Uri address, out string reason)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "no address given";
            return false;
        }
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            reason = "the address contains spaces or control characters";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            reason = $"\"{url}\" is not an http or https address";
            return false;
        }
        address = parsed;
        reason = "";
        return true;
    }

    private static async Task<HttpResult> SendAsync(Uri address, Func<Uri, HttpRequestMessage> message, Func<HttpStatusCode, bool> follows,
        WebAddressRule rule, TimeSpan limit, CancellationToken cancelled, long maxBytes)
    {
        var url = address.OriginalString;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancelled);
        timer.CancelAfter(limit);
        try
        {
            var (answer, refusal) = await SendFollowingAsync(_client.Value, address, message, follows, rule, timer.Token).ConfigureAwait(false);
            if (answer is null)
                return HttpResult.Failed(url, HttpErrorKind.RedirectRefused, refusal!);
            using var response = answer;
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBytes)
                return HttpResult.Failed(url, HttpErrorKind.TooLarge, $"the answer is {response.Content.Headers.ContentLength} bytes", status);
            var body = await ReadLimitedAsync(response.Content, maxBytes, timer.Token).ConfigureAwait(false);
            if (body is null)
                return HttpResult.Failed(url, HttpErrorKind.TooLarge, $"the answer is larger than {maxBytes} bytes", status);
            if (!response.IsSuccessStatusCode)
                return new HttpResult(url, status, body, HttpErrorKind.HttpStatus, $"HTTP {status} {response.ReasonPhrase}");
            return new HttpResult(url, status, body, HttpErrorKind.None, null);
        }
        catch (Exception e) when (IsTransferFailure(e))
        {
            return Failure(url, e, limit, cancelled);
        }
    }

    private static Task<(HttpResponseMessage? Answer, string? Refusal)> GetFollowingAsync(HttpClient client, Uri address, WebAddressRule rule, CancellationToken token) =>
        SendFollowingAsync(client, address, GetMessage, IsRedirect, rule, token);

    private static HttpRequestMessage GetMessage(Uri hop) => new(HttpMethod.Get, hop);

    /// <summary>
    /// Sends the request <paramref name="message"/> makes for each hop, following the redirects
    /// <paramref name="follows"/> names by hand: each hop must be an http or https address that the rule allows.
    /// Returns the first answer that is not followed, or null and why the chain was refused.
    /// </summary>
    private static async Task<(HttpResponseMessage? Answer, string? Refusal)> SendFollowingAsync(HttpClient client, Uri address,
        Func<Uri, HttpRequestMessage> message, Func<HttpStatusCode, bool> follows, WebAddressRule rule, CancellationToken token)
    {
        var current = address;
        for (var hop = 0; ; hop++)
        {
            var request = message(current);
            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!follows(response.StatusCode) || response.Headers.Location is not { } location)
                return (response, null);
            response.Dispose();
            request.Dispose();
            if (hop == MaxRedirects)
                return (null, $"more than {MaxRedirects} redirects");
            var next = location.IsAbsoluteUri ? location : new Uri(current, location);
            var target = next.IsAbsoluteUri ? next.AbsoluteUri : next.OriginalString;
            if (!TryParseWebAddress(target, out var parsed, out var reason) || !rule(parsed, out reason))
                return (null, $"the redirect to \"{target}\" is refused: {reason}");
            current = parsed;
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Failures of a transfer that become a result rather than an exception.</summary>
    private static bool IsTransferFailure(Exception e) =>
        e is OperationCanceledException or HttpRequestException or IOException or SocketException or InvalidOperationException;

    private static HttpResult Failure(string url, Exception e, TimeSpan limit, CancellationToken cancelled) => e switch
    {
        OperationCanceledException when cancelled.IsCancellationRequested => HttpResult.Failed(url, HttpErrorKind.Cancelled, "the request was cancelled"),
        OperationCanceledException => HttpResult.Failed(url, HttpErrorKind.Timeout, $"no complete answer within {limit.TotalSeconds:0.###} s"),
        HttpRequestException h => HttpResult.Failed(url, HttpErrorKind.Network, h.Message, (int?)h.StatusCode ?? 0),
        _ => HttpResult.Failed(url, HttpErrorKind.Network, e.Message),
    };

    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static HttpClient CreateClient(DecompressionMethods decompression)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = _connectTimeout,
            // Followed by hand, so that every hop meets the caller's rule.
            AllowAutoRedirect = false,
            AutomaticDecompression = decompression,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
