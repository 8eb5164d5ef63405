using Engine;
using Kestrel;

/// <summary>
/// Level generation for levels above 10. The shared generator is seeded with the level number and drawn in a fixed
/// order, so a level is rebuilt exactly from its number, the stored previous lose-object type and the objects of
/// the carpet generated before it in this run.
/// </summary>
public sealed partial class GameStatesController
{
    public const string CarpetNumberPatternRemoteConfigKey = "carpet_number_pattern";
    public const string LoseObjectsAppearancePatternRemoteConfigKey = "lose_objects_pattern";

    /// <summary>The most ordinary objects one generated carpet holds.</summary>
    public const int MaxCarpetObjectsNum = 3;

    internal const string DefaultCarpetNumberPattern = "1,1,2,1,3";
    internal const string DefaultLoseObjectsPattern = "0,0,0,0,0,1,1,1,0,0,0,1,1,1,0";

    /// <summary>A lose object follows an ordinary one on the same carpet, so a level holds at most this many.</summary>
    public const int MaxLoseObjectsNum = LevelConfigInfo.MaxCarpetsNum * MaxCarpetObjectsNum;

    private const int LoseObjectTypesNum = 6;

    private static readonly int[] _defaultCarpetsNumPattern = { 1, 1, 2, 1, 3 };
    private static readonly int[] _defaultBottleAppearancePattern = { 0, 0, 0, 0, 0, 1, 1, 1, 0, 0, 0, 1, 1, 1, 0 };

    private readonly int[] _previousRandomObjects;
    private readonly int[] _randomObjectsTypes;
    private int[] _randomCarpetsNumPattern = (int[])_defaultCarpetsNumPattern.Clone();
    private int[] _bottleAppearancePattern = (int[])_defaultBottleAppearancePattern.Clone();

    /// <summary>Carpet counts by level (read-only view for tools and tests).</summary>
    internal IReadOnlyList<int> CarpetsNumPattern => _randomCarpetsNumPattern;

    /// <summary>Lose-object counts by level (read-only view for tools and tests).</summary>
    internal IReadOnlyList<int> BottleAppearancePattern => _bottleAppearancePattern;

    /// <summary>
    /// Reads both patterns; each falls back to its default on its own when it does not parse or holds a count the
    /// scene cannot play (more than <see cref="LevelConfigInfo.MaxCarpetsNum"/> carpets, more lose objects than
    /// <see cref="MaxLoseObjectsNum"/>, more than <see cref="RemoteValue.MaxListLength"/> entries).
    /// </summary>
    public void UpdateRemoteConfigValues()
    {
        if (ServiceProvider.RemoteConfig is null)
        {
            Log.Error("GameStatesController: no remote configuration service; the level patterns keep their defaults.");
            _randomCarpetsNumPattern = (int[])_defaultCarpetsNumPattern.Clone();
            _bottleAppearancePattern = (int[])_defaultBottleAppearancePattern.Clone();
            return;
        }
        _randomCarpetsNumPattern = ReadPattern(CarpetNumberPatternRemoteConfigKey, _defaultCarpetsNumPattern, LevelConfigInfo.MaxCarpetsNum);
        RaiseCarpetCountsToOne(_randomCarpetsNumPattern);
        _bottleAppearancePattern = ReadPattern(LoseObjectsAppearancePatternRemoteConfigKey, _defaultBottleAppearancePattern, MaxLoseObjectsNum);
    }

    /// <summary>Builds the generated level for <see cref="PlayerData.CurrentLevel"/>.</summary>
    public LevelConfigInfo CreateRandomLevelData()
    {
        var level = PlayerData.CurrentLevel;
        SharedRandom.InitState(level);

        var carpetsNum = PatternEntry(_randomCarpetsNumPattern, level);
        var loseObjectsLeft = PatternEntry(_bottleAppearancePattern, level);
        var levelConfig = new LevelConfigInfo { CarpetsInLevel = new CarpetConfigInfo[carpetsNum] };
        var candidates = new List<int>(_randomObjectsTypes.Length);

        for (var i = 0; i < carpetsNum; i++)
        {
            // The first pick of a carpet avoids the types of the carpet generated just before it.
            candidates.Clear();
            foreach (var type in _randomObjectsTypes)
            {
                if (Array.IndexOf(_previousRandomObjects, type) < 0)
                    candidates.Add(type);
            }
            ResetPreviousRandomObjects();

            var carpet = new CarpetConfigInfo { CarpetType = (CarpetConfigInfo.CarpetShape)SharedRandom.Range(0, 4) };
            var count = GetRandomObjectsCount();
            for (var j = 0; j < count; j++)
            {
                var t = candidates[SharedRandom.Range(0, candidates.Count)];
                while (Array.IndexOf(_previousRandomObjects, t) >= 0)
                    t = t == _randomObjectsTypes.Length ? 1 : t + 1;
                _previousRandomObjects[j] = t;
                AddOrdinaryObject(carpet, t);
                if (loseObjectsLeft > 0)
                {
                    SetRandomLoseObject(carpet, 1);
                    loseObjectsLeft--;
                }
            }
            levelConfig.CarpetsInLevel[i] = carpet;
        }

        // Later draws of the game must not be fixed by the level number.
        SharedRandom.ReseedFromTicks();
        return levelConfig;
    }

    /// <summary>How many ordinary objects a carpet gets: 70 of 101 outcomes one, 10 two, 10 three, 11 none.</summary>
    public int GetRandomObjectsCount()
    {
        var r = SharedRandom.Range(0, 101);
        if (r < 70)
            return 1;
        if (r < 80)
            return 2;
        if (r < 90)
            return 3;
        return 0;
    }

    /// <summary>
    /// Adds lose objects to a carpet, never the type of the last completed generated level, never a stool-borne one
    /// on a carpet that already has a stool nor a skateboard-borne one on a carpet that already has a skateboard.
    /// </summary>
    public void SetRandomLoseObject(CarpetConfigInfo carpetConfigInfo, int objectsNum)
    {
        for (var k = 0; k < objectsNum; k++)
        {
            var previous = PlayerData.PreviousLooseObjectType;
            var t = SharedRandom.Range(0, LoseObjectTypesNum);
            // Types 0 and 1 are never excluded and only one type is the previous one, so this ends within six steps.
            for (var step = 0; step < LoseObjectTypesNum && (t == previous || IsExcluded(carpetConfigInfo, t)); step++)
                t = (t + 1) % LoseObjectTypesNum;
            AddLoseObject(carpetConfigInfo, t);
            PlayerData.PreviousLooseObjectType = t;
        }
    }

    public void ResetPreviousRandomObjects()
    {
        for (var i = 0; i < _previousRandomObjects.Length; i++)
            _previousRandomObjects[i] = -1;
    }

    private static bool IsExcluded(CarpetConfigInfo carpet, int loseType) => loseType switch
    {
        2 or 3 => carpet.StoolElementsCount > 0,
        4 or 5 => carpet.SkateboardElementsCount > 0,
        _ => false,
    };

    private static void AddOrdinaryObject(CarpetConfigInfo carpet, int type)
    {
        switch (type)
        {
            case 1:
                carpet.BallElementsCount++;
                break;
            case 2:
                carpet.PlayCubeElementsCount++;
                break;
            case 3:
                carpet.SkateboardElementsCount++;
                break;
            case 4:
                carpet.PillowElementsCount++;
                break;
            case 5:
                carpet.StoolElementsCount++;
                break;
        }
    }

    private static void AddLoseObject(CarpetConfigInfo carpet, int type)
    {
        switch (type)
        {
            case 0:
                carpet.WineElementsCount++;
                break;
            case 1:
                carpet.CardboardElementsCount++;
                break;
            case 2:
                carpet.StoolWithWineElementsCount++;
                break;
            case 3:
                carpet.StoolWithCardboardElementsCount++;
                break;
            case 4:
                carpet.SkateboardWithWineElementsCount++;
                break;
            case 5:
                carpet.SkateboardWithCardboardElementsCount++;
                break;
        }
    }

    // Level 1 reads the first entry; the pattern repeats.
    private static int PatternEntry(int[] pattern, int level)
    {
        var index = (level - 1) % pattern.Length;
        return pattern[index < 0 ? index + pattern.Length : index];
    }

    private static int[] ReadPattern(string key, int[] fallback, int max)
    {
        // No lower bound here: carpet counts below one are raised afterwards, lose-object counts below one place none.
        var text = ServiceProvider.RemoteConfig?.GetParameter(key);
        if (RemoteValue.TryParseIntList(text, ',', int.MinValue, max, out var values, out var problem))
            return values;
        RemoteValue.ReportRefused(nameof(GameStatesController), key, text, problem, "the default " + string.Join(",", fallback));
        return (int[])fallback.Clone();
    }

    // Home and preparation need a carpet: a count below one plays as one.
    private static void RaiseCarpetCountsToOne(int[] pattern)
    {
        var raised = false;
        for (var i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] < 1)
            {
                pattern[i] = 1;
                raised = true;
            }
        }
        if (raised)
            Log.Warning($"GameStatesController: \"{CarpetNumberPatternRemoteConfigKey}\" holds carpet counts below 1; they count as 1.");
    }
}
