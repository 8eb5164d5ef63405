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

    /// <summary>Only bounds a wait for a probe whose deadline the pinger set absurdly far away.</summary>
    private static readonly TimeSpan _settleGuard = TimeSpan.FromSeconds(MaxWait);

    public string IP1 = KestrelSettings.Current.Network.ConnectivityProbe1;
    public string IP2 = KestrelSettings.Current.Network.ConnectivityProbe2;
    public string IP3 = KestrelSettings.Current.Network.ConnectivityProbe3;
    public float CheckDelay = KestrelSettings.Current.Network.ConnectivityCheckDelay;
    public float MaxResponseTime = KestrelSettings.Current.Network.ConnectivityMaxResponseTime;

    private bool _exInternetStatus = true;
    private bool _isRunning;
    private bool _looping;
    private WaitForSecondsRealtime? _pause;
    private readonly WaitForSecondsRealtime _poll = new(PollInterval);
    private readonly PingProbe[] _probes = new PingProbe[3];

    /// <summary>Raised on every change of the connectivity state (in the current engine world).</summary>
    public static event Action<bool>? InternetAvailabilityChanged
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    /// <summary>The last check's result in this engine world; true until a check says otherwise.</summary>
    public static bool InternetAvailable => State.Available;

    // The result and its listeners belong to a run: a fresh engine world starts online with no listeners.
    private static Connectivity State => EngineLoop.Current.GetOrCreate(static () => new Connectivity());

    /// <summary>Where probes are sent; null uses <see cref="Pinger.Current"/>.</summary>
    public IPinger? Pinger { get; set; }

    public bool IsChecking => _isRunning;

    /// <summary>Starts checking; called by the start-up sequence.</summary>
    public void Init() => StartChecking();

    protected override void Update() => StartChecking();

    private void StartChecking()
    {
        // One sequence checks again and again for as long as the checker is enabled, so the steady state allocates
        // nothing: no new sequence, wait or probe per check.
        if (!_looping)
        {
            _looping = true;
            StartCoroutine(CheckConnection());
        }
    }

    private IEnumerator CheckConnection()
    {
        // Each pass of the loop is one check (the whole run, until the checker is disabled).
        while (true)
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
                if (!EngineLoop.Current.Clock.FollowsWallClock)
                    SettleProbes();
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
                DropProbes();
            }
            var state = State;
            state.Available = result;
            if (result != _exInternetStatus)
            {
                _exInternetStatus = result;
                state.Changed?.Invoke(result);
            }
            // A pause of zero or less would start a new check every frame and flood the network with probes.
            var pause = float.IsFinite(CheckDelay) ? Math.Clamp(CheckDelay, PollInterval, MaxWait) : MaxWait;
            if (_pause is null || _pause.Seconds != pause)
                _pause = new WaitForSecondsRealtime(pause);
            yield return _pause;
            _isRunning = false;
        }
    }

    /// <summary>
    /// On a clock that runs apart from real time (headless runs, a fixed step) the deadline below passes in a moment of
    /// real time, so whether an answer arrived in time would depend on thread timing. Waiting here for the probes' own
    /// outcome (each gives up by its deadline, <see cref="MaxResponseTime"/> real seconds) keeps such runs repeatable.
    /// Probes without a deadline (scripted ones) are polled as usual.
    /// </summary>
    private void SettleProbes()
    {
        for (var i = 0; i < _probes.Length; i++)
        {
            if (_probes[i].HasDeadline && _probes[i].WaitForOutcome(_settleGuard) && _probes[i].IsDone)
                return;
        }
    }

    private void DropProbes()
    {
        for (var i = 0; i < _probes.Length; i++)
        {
            _probes[i]?.Cancel();
            _probes[i] = null!;
        }
    }

    protected override void OnDisable()
    {
        // The check in progress ends here; the next enable starts a fresh one.
        StopAllCoroutines();
        DropProbes();
        _isRunning = false;
        _looping = false;
    }

    private sealed class Connectivity
    {
        public bool Available = true;
        public Action<bool>? Changed;
    }
}
