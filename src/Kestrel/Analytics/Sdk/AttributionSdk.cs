using Engine;

namespace Kestrel;

/// <summary>
/// The install-attribution service as this desktop build provides it: connecting, opting in or out and named
/// events are recorded as JSON lines in "attribution.jsonl" in the data folder. One instance exists per API key,
/// as with the hosted service; the API key itself is never written to the log.
/// </summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution.jsonl";

    public static readonly JsonLinesLog Records = new(FileName);


    private AttributionSdk(string apiKey) => KeyFingerprint = Fingerprint(apiKey);

    /// <summary>A short hash of the key so records from different keys can be told apart without revealing it.</summary>
    public string KeyFingerprint { get; }

    public bool Connected { get; private set; }

    /// <summary>Null until the player's answer was applied; then whether tracking is allowed.</summary>
    public bool? OptedIn { get; private set; }

    public static AttributionSdk GetInstance(string? apiKey)
    {
        apiKey ??= string.Empty;
        var instances = EngineLoop.Current.GetOrCreate(static () => new Instances()).ByKey;
        if (!instances.TryGetValue(apiKey, out var sdk))
        {
            sdk = new AttributionSdk(apiKey);
            instances[apiKey] = sdk;
        }
        return sdk;
    }

    public void Connect()
    {
        Connected = true;
        Write("connect", null);
    }

    public void OptIn()
    {
        OptedIn = true;
        Write("opt_in", null);
    }

    public void OptOut()
    {
        OptedIn = false;
        Write("opt_out", null);
    }

    /// <summary>Records a named event; dropped while the player has opted out.</summary>
    public void SendEvent(string eventName)
    {
        if (OptedIn == false)
            return;
        Write("event", eventName);
    }

    private void Write(string action, string? eventName)
    {
        var line = Records.Append(w =>
        {
            w.WriteString("action", action);
            if (eventName is not null)
                w.WriteString("name", eventName);
            w.WriteString("key", KeyFingerprint);
        });
        EventUploader.Post("attribution", line);
    }

    private static string Fingerprint(string apiKey)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(apiKey));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    // One instance per key and run: a fresh engine world connects anew, as a new process would.
    private sealed class Instances
    {
        public readonly Dictionary<string, AttributionSdk> ByKey = new();
    }
}
