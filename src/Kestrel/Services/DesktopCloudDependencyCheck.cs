using Engine;

namespace Kestrel;

/// <summary>
/// What the desktop cloud layer (remote configuration, analytics queues) needs: a data folder it can write to.
/// The check runs off the main thread and answers on the main thread in a later frame.
/// </summary>
public sealed class DesktopCloudDependencyCheck : ICloudDependencyCheck
{
    public void CheckAndFixDependencies(Action<CloudDependencyStatus> onComplete)
    {
        var loop = EngineLoop.Current;
        var folder = Application.PersistentDataPath;
        _ = Task.Run(() =>
        {
            var status = Check(folder);
            loop.MainThread.Post(() => onComplete(status));
        });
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
