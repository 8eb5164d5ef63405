using System.Collections;
using Kestrel.UI.Core;

/// <summary>
/// The HUD screen of a finished level: the rewarded-video offers and the level's result with the skin bar. It
/// passes on what the player did with the offers.
/// </summary>
public sealed class FinishLevelScreen : HUDScreenBase
{
    private readonly FinishLevelRVUIGroup _finishLevelRVUIGroup;
    private readonly FinishedLevelInfoUIGroup _finishedLevelInfoUIGroup;

    public FinishLevelScreen(FinishLevelRVUIGroup finishLevelRVUIGroup, FinishedLevelInfoUIGroup finishedLevelInfoUIGroup)
        : base(new List<IHUDUIGroup> { finishLevelRVUIGroup, finishedLevelInfoUIGroup })
    {
        _finishLevelRVUIGroup = finishLevelRVUIGroup;
        _finishedLevelInfoUIGroup = finishedLevelInfoUIGroup;
        finishLevelRVUIGroup.RVSkipped += () => RVSkipped?.Invoke();
        finishLevelRVUIGroup.RVWatched += () => RVWatched?.Invoke();
        finishLevelRVUIGroup.RVGetCleanerWatched += () => RVGetCleanerWatched?.Invoke();
    }

    public event Action? RVSkipped;

    public event Action? RVWatched;

    public event Action? RVGetCleanerWatched;

    public FinishLevelRVUIGroup RVUIGroup => _finishLevelRVUIGroup;

    public FinishedLevelInfoUIGroup InfoUIGroup => _finishedLevelInfoUIGroup;

    /// <summary>Fills the skin bar from one fraction to another; ends after the fill, the full-bar pulse and a pause.</summary>
    public IEnumerator FillSkinProgress(float targetPercent, float startValue)
    {
        yield return _finishedLevelInfoUIGroup.FillSkinProgressBar(targetPercent, startValue);
    }
}
