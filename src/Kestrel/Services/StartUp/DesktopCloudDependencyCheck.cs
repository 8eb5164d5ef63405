using Engine;

namespace Kestrel;

/// <summary>
/// What the desktop cloud layer (remote configuration, analytics queues) needs: a data folder it can write to.
/// The check is a tiny file write, so it runs at once; the answer is handed over at the start of the next frame,
/// as a real SDK's would be. Keeping it off worker threads makes headless runs answer on the same frame every time.
/// </summary>
internal sealed class DesktopCloudDependencyCheck : ICloudDependencyCheck
{
    public void CheckAndFixDependencies(Action<CloudDependencyStatus> onComplete)
    {
        var status = Check(Application.PersistentDataPath);
        EngineLoop.Current.MainThread.Post(() => onComplete(status));
    }

    public static CloudDependencyStatus Check(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".cloud-check-{Environment.ProcessId}.tmp");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return CloudDependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return CloudDependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return CloudDependencyStatus.UnavailableOther;
        }
    }
}
