using System.Text;
using Engine;

namespace Kestrel;

/// <summary>
/// Sends recorded analytics lines to a collection endpoint when one is configured. Posting happens off the main
/// thread; a failure is reported on the main thread and the line stays in the local log, which is the record of truth.
/// </summary>
public static class EventUploader
{
    private static readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private static Uri? _address;

    /// <summary>The endpoint, or null for local logging only. Only absolute http/https addresses are accepted.</summary>
    public static string? Address
    {
        get => _address?.ToString();
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                _address = null;
                return;
            }
            if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                _address = uri;
                return;
            }
            Log.Error($"EventUploader: \"{value}\" is not an http or https address; uploading is off.");
            _address = null;
        }
    }

    /// <summary>Number of posts started and not finished yet (for orderly shutdown and tests).</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    private static int _inFlight;

    public static void Post(string channel, string jsonLine)
    {
        var address = _address;
        if (address is null)
            return;
        var loop = EngineLoop.Current;
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                using var content = new StringContent(jsonLine, Encoding.UTF8, "application/json");
                using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
                request.Headers.Add("X-Kestrel-Channel", channel);
                using var response = await _client.SendAsync(request).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    loop.MainThread.Post(() => Log.Warning($"EventUploader: {address} answered {(int)response.StatusCode} for a {channel} record."));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                loop.MainThread.Post(() => Log.Warning($"EventUploader: posting a {channel} record to {address} failed: {e.Message}"));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }
}
