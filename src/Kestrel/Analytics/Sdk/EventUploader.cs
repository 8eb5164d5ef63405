using System.Text;
using Engine;

namespace Kestrel;

/// <summary>
/// Sends recorded analytics lines to a collection endpoint when one is configured. Posting happens off the main
/// thread; a failure is reported on the main thread and the line stays in the local log, which is the record of truth.
/// </summary>
internal static class EventUploader
{
    /// <summary>The address and every redirect: https, or plain http only on this machine's loopback.</summary>
    private static readonly WebAddressRule _addressRule = WebAddressRules.HttpsOrLoopback;

    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The endpoint, or null for local logging only. Only absolute https addresses are accepted, and plain http on
    /// this machine's loopback. It belongs to the engine world: a fresh world uploads nothing until its services set it.
    /// </summary>
    public static string? Address
    {
        get => Endpoint.Address?.ToString();
        set
        {
            var endpoint = Endpoint;
            endpoint.Address = null;
            if (string.IsNullOrWhiteSpace(value))
                return;
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                Log.Error($"EventUploader: \"{value}\" is not an http or https address; uploading is off.");
            else if (!_addressRule(uri, out var reason))
                Log.Error($"EventUploader: \"{value}\" is refused: {reason}; uploading is off.");
            else
                endpoint.Address = uri;
        }
    }

    private static Target Endpoint => EngineLoop.Current.GetOrCreate(static () => new Target());

    /// <summary>Number of posts whose outcome has not reached the main thread yet (for orderly shutdown and tests).</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    // Process-wide: posts of an old world can still be on their way after a fresh one starts.
    private static int _inFlight;

    public static void Post(string channel, string jsonLine)
    {
        if (Endpoint.Address is { } address)
            Send(address, channel, Encoding.UTF8.GetBytes(jsonLine));
    }

    /// <summary>As <see cref="Post(string, string)"/> for a record's UTF-8 bytes; they are copied only when an address is set.</summary>
    public static void Post(string channel, ReadOnlySpan<byte> jsonLine)
    {
        if (Endpoint.Address is { } address)
            Send(address, channel, jsonLine.ToArray());
    }

    private static void Send(Uri address, string channel, byte[] body)
    {
        Interlocked.Increment(ref _inFlight);
        Http.Post(address.AbsoluteUri, body, "application/json; charset=utf-8",
            [new("X-Kestrel-Channel", channel)], result =>
            {
                Interlocked.Decrement(ref _inFlight);
                if (result.ErrorKind == HttpErrorKind.HttpStatus)
                    Log.Warning($"EventUploader: {address} answered {result.StatusCode} for a {channel} record.");
                else if (!result.Success)
                    Log.Warning($"EventUploader: posting a {channel} record to {address} failed: {result.Error}");
            }, _timeout, _addressRule);
    }

    private sealed class Target
    {
        public Uri? Address;
    }
}
