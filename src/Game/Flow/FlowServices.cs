using Engine;
using Kestrel;

/// <summary>
/// The services the game flow talks to, in one place: remote configuration, interstitials and the crash
/// reporter.
/// </summary>
internal static class FlowServices
{
    /// <summary>Registers a local default of a remote value.</summary>
    public static void AddRemoteDefault(string key, object value) => Pending.AddDefault(key, value);

    /// <summary>The remote value of a key as text (the default when nothing was fetched), or null.</summary>
    public static string? GetRemoteParameter(string key) => Pending.Get(key);

    public static void SubscribeFetchComplete(Action handler) => Pending.FetchComplete += handler;

    public static void UnsubscribeFetchComplete(Action handler) => Pending.FetchComplete -= handler;

    public static void ShowInterstitial() => Pending.InterRequests++;

    /// <summary>Logs a bad remote value's exception and reports it as non-fatal.</summary>
    public static void ReportNonFatal(Exception exception)
    {
        Log.Exception(exception);
        CrashReporter.ReportNonFatal(exception);
    }

    // Temporary in-process stand-in until the framework's services are merged in.
    internal static class Pending
    {
        private static readonly Dictionary<string, string> _values = new();

        public static event Action? FetchComplete;

        public static int InterRequests { get; set; }

        public static void AddDefault(string key, object value) => _values.TryAdd(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");

        public static void SetRemote(string key, string value) => _values[key] = value;

        public static string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

        public static void RaiseFetchComplete() => FetchComplete?.Invoke();

        public static void Reset()
        {
            _values.Clear();
            FetchComplete = null;
            InterRequests = 0;
        }
    }
}
