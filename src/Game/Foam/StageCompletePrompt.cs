using System.Collections;
using Engine;
using Kestrel.UI.Core;

/// <summary>
/// Shows the stage-complete window and waits, frame by frame, until it has closed. A window the manager cannot
/// show and has not queued would never close: the wait then ends at once, with an error line, so the level goes on.
/// </summary>
internal static class StageCompletePrompt
{
    public static IEnumerator ShowAndWait(Behaviour owner)
    {
        var closed = false;
        var windows = WindowsManager.Instance;
        var queued = windows.QueuedCount;
        if (!windows.ShowWindow<StageCompleteWindow>(new StageCompleteWindowProperties(() => closed = true))
            && windows.QueuedCount == queued)
        {
            Log.Error("StageCompletePrompt: the stage-complete window cannot be shown; going on without it.", owner);
            yield break;
        }
        while (!closed)
            yield return null;
    }
}
