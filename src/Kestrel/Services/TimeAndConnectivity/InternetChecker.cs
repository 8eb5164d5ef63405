using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// Publishes whether the internet answers: every few seconds it probes three addresses and counts the internet
/// as available when any of them answers within <see cref="MaxResponseTime"/>. The event fires only on a change.
/// The addresses and timings come from the settings file; probes go through <see cref="Engine.Pinger"/>.
/// </summary>
public class InternetChecker : Behaviour
{
    private const float PollInterval = 0.05f;

    /// <summary>The longest wait a scene can set for either timing.</summary>
    private const float MaxWait = 3600f;

    private static bool _internetAvailable = true;

    public string IP1 = KestrelSettings.Current.Network.ConnectivityProbe1;
    public string IP2 = KestrelSettings.Current.Network.ConnectivityProbe2;
    public string IP3 = KestrelSettings.Current.Network.ConnectivityProbe3;
    public float CheckDelay = KestrelSettings.Current.Network.ConnectivityCheckDelay;
    public float MaxResponseTime = KestrelSettings.Current.Network.ConnectivityMaxResponseTime;

    private bool _exInternetStatus = true;
    private bool _isRunning;
    private readonly WaitForSecondsRealtime _poll = new(PollInterval);
    private readonly PingProbe[] _probes = new PingProbe[3];

    /// <summary>Raised on every change of the connectivity state.</summary>
    public static event Action<bool>? InternetAvailabilityChanged;

    /// <summary>The last check's result; true until a check says otherwise.</summary>
    public static bool InternetAvailable => _internetAvailable;

    /// <summary>Where probes are sent; null uses <see cref="Pinger.Current"/>.</summary>
    public IPinger? Pinger { get; set; }

    public bool IsChecking => _isRunning;

    /// <summary>Starts checking; called by the start-up sequence.</summary>
    public void Init()
    {
        if (!_isRunning)
            StartCoroutine(CheckConnection());
    }

    protected override void Update()
    {
        if (!_isRunning)
            StartCoroutine(CheckConnection());
    }

    /// <summary>Back to the start-of-application state (a new engine world in tests).</summary>
    internal static void ResetStatics()
    {
        _internetAvailable = true;
        InternetAvailabilityChanged = null;
    }

    private IEnumerator CheckConnection()
    {
        _isRunning = true;
        var result = false;
        if (Network.Reachability != NetworkReachability.NotReachable)
        {
            var pinger = Pinger ?? Engine.Pinger.Current;
            // A time of zero or less would end every check before its answers are looked at (always offline); one too
            // large for a time span would end the checker.
            var responseTime = float.IsFinite(MaxResponseTime) ? Math.Clamp(MaxResponseTime, PollInterval, MaxWait) : MaxWait;
            var timeout = TimeSpan.FromSeconds(responseTime);
            _probes[0] = pinger.Start(IP1, timeout);
            _probes[1] = pinger.Start(IP2, timeout);
            _probes[2] = pinger.Start(IP3, timeout);
            var deadline = Time.RealTimeSinceStartup + responseTime;
            yield return null;
            while (Time.RealTimeSinceStartup < deadline)
            {
                if (_probes[0].IsDone || _probes[1].IsDone || _probes[2].IsDone)
                {
                    result = true;
                    break;
                }
                yield return _poll;
            }
            for (var i = 0; i < _probes.Length; i++)
            {
                _probes[i].Cancel();
                _probes[i] = null!;
            }
        }
        _internetAvailable = result;
        if (result != _exInternetStatus)
        {
            _exInternetStatus = result;
            InternetAvailabilityChanged?.Invoke(result);
        }
        // A pause of zero or less would start a new check every frame and flood the network with probes.
        yield return new WaitForSecondsRealtime(float.IsFinite(CheckDelay) ? Math.Clamp(CheckDelay, PollInterval, MaxWait) : MaxWait);
        _isRunning = false;
    }

    protected override void OnDisable()
    {
        // The check in progress ends here; the next enable starts a fresh one.
        StopAllCoroutines();
        for (var i = 0; i < _probes.Length; i++)
        {
            _probes[i]?.Cancel();
            _probes[i] = null!;
        }
        _isRunning = false;
    }
}
