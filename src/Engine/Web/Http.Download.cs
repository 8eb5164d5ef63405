namespace Engine;

public static partial class Http
{
    /// <summary>
    /// Starts a GET whose body goes straight to the file <paramref name="path"/>, never held in memory. The body is
    /// written to a temporary file beside it and renamed over it only once it arrived whole, so a refused, broken or
    /// cancelled transfer leaves whatever was there before and no partial file; a body shorter than its announced
    /// length, or sent in an encoding that was not asked for, is a broken one. Bodies larger than
    /// <paramref name="maxBytes"/> are refused (<see cref="HttpErrorKind.TooLarge"/>), announced or not.
    /// <paramref name="onComplete"/> runs on the main thread; the result carries no bytes. <paramref name="rule"/>
    /// (any http or https address when not given) must allow the address and every redirect.
    /// </summary>
    public static HttpRequest Download(string url, string path, long maxBytes, Action<HttpResult>? onComplete = null, TimeSpan? timeout = null, WebAddressRule? rule = null)
    {
        var allowed = rule ?? WebAddressRules.AnyWeb;
        return Start(url, timeout, allowed, onComplete, (address, limit, token) => DownloadAsync(address, allowed, path, maxBytes, limit, token));
    }

    private static async Task<HttpResult> DownloadAsync(Uri address, WebAddressRule rule, string path, long maxBytes, TimeSpan limit, CancellationToken cancelled)
    {
        var url = address.OriginalString;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancelled);
        timer.CancelAfter(limit);
        string? temp = null;
        try
        {
            var (answer, refusal) = await GetFollowingAsync(_downloadClient.Value, address, rule, timer.Token).ConfigureAwait(false);
            if (answer is null)
                return HttpResult.Failed(url, HttpErrorKind.RedirectRefused, refusal!);
            using var response = answer;
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return HttpResult.Failed(url, HttpErrorKind.HttpStatus, $"HTTP {status} {response.ReasonPhrase}", status);
            var encodings = response.Content.Headers.ContentEncoding.Where(e => !e.Equals("identity", StringComparison.OrdinalIgnoreCase)).ToList();
            if (encodings.Count > 0)
                return HttpResult.Failed(url, HttpErrorKind.Network, $"the answer came encoded ({string.Join(", ", encodings)}), which was not asked for", status);
            var announced = response.Content.Headers.ContentLength;
            if (announced > maxBytes)
                return HttpResult.Failed(url, HttpErrorKind.TooLarge, $"the answer is {announced} bytes, more than the {maxBytes} allowed", status);
            temp = AtomicFile.TempPathFor(path);
            long written = 0;
            await using (var source = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, FileOptions.Asynchronous))
            {
                var chunk = new byte[64 * 1024];
                int read;
                while ((read = await source.ReadAsync(chunk, timer.Token).ConfigureAwait(false)) > 0)
                {
                    written += read;
                    if (written > maxBytes)
                        return HttpResult.Failed(url, HttpErrorKind.TooLarge, $"the answer is larger than the {maxBytes} bytes allowed", status);
                    await file.WriteAsync(chunk.AsMemory(0, read), timer.Token).ConfigureAwait(false);
                }
                if (announced is { } length && written != length)
                    return HttpResult.Failed(url, HttpErrorKind.Network, $"the answer ended after {written} of {length} bytes", status);
                await file.FlushAsync(timer.Token).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }
            AtomicFile.Commit(temp, path);
            return new HttpResult(url, status, Array.Empty<byte>(), HttpErrorKind.None, null);
        }
        catch (Exception e) when (IsTransferFailure(e) || e is UnauthorizedAccessException)
        {
            return Failure(url, e, limit, cancelled);
        }
        finally
        {
            if (temp is not null)
                AtomicFile.DeleteQuietly(temp);
        }
    }
}
