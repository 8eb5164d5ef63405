using Engine;

namespace Kestrel;

/// <summary>Leaderboards and cloud-save hooks; this base reports scores to the log only and has no cloud save.</summary>
public class BaseGameServicesProvider : Behaviour
{
    public virtual void Init()
    {
    }

    public virtual void ReportScore(long scrore, string? leaderboardID) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=yellow>Leaderboards: Reported Score = {0}</color>", scrore), this);

    public virtual bool CloudSaveEnabled => false;

    public virtual void SyncFromCloud()
    {
    }

    public virtual void SyncToCloud(bool forceSynchronization)
    {
    }
}
