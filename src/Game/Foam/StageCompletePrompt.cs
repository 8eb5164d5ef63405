using System.Collections;
using Engine;
using Kestrel.UI.Core;

/// <summary>
/// Shows the stage-complete window and waits, frame by frame, until it has closed. A window the manager cannot
/// show and has not queued would never close: the wait then ends at once, with an error line, so the level goes on.
/// The waits come from a pool, each with its window properties and close callback made once.
/// </summary>
internal static class StageCompletePrompt
{
    private static readonly Stack<Wait> _pool = new();

    /// <summary>Yield the result from a sequence; it ends once the window has closed (or could not be shown).</summary>
    public static IEnumerator ShowAndWait(Behaviour owner)
    {
        var wait = _pool.Count > 0 ? _pool.Pop() : new Wait();
        wait.Arm();
        var windows = WindowsManager.Instance;
        var queued = windows.QueuedCount;
        if (!windows.ShowWindow<StageCompleteWindow>(wait.Properties) && windows.QueuedCount == queued)
        {
            Log.Error("StageCompletePrompt: the stage-complete window cannot be shown; going on without it.", owner);
            wait.Disarm();
        }
        return wait;
    }

    /// <summary>
    /// One wait for one show. A close reported while the wait is not armed (a window shown for an earlier use that
    /// closes late) is ignored, so it cannot end the wait of whoever took the object next.
    /// </summary>
    private sealed class Wait : IEnumerator
    {
        private bool _armed;
        private bool _returned = true;

        public Wait() => Properties = new StageCompleteWindowProperties(OnClosed);

        public StageCompleteWindowProperties Properties { get; }

        public object? Current => null;

        public void Arm()
        {
            _armed = true;
            _returned = false;
        }

        public void Disarm() => _armed = false;

        public bool MoveNext()
        {
            if (_armed)
                return true;
            // Ended: back to the pool once, however often a caller asks again.
            if (!_returned)
            {
                _returned = true;
                _pool.Push(this);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        private void OnClosed() => _armed = false;
    }
}
