using Engine;
using Kestrel;

/// <summary>
/// The player's persistent progress. Every property reads or writes the storage module at the moment it is used;
/// the only in-memory values are the open-skins array and the lose-object type waiting for its level to complete.
/// </summary>
public static class PlayerData
{
    public const string CurrentLevelKey = "current_level";
    public const string CountClickButtonRvSkinsKey = "CountClickButtonRvSkins";
    public const string CurrentSkinProgressKey = "current_skin_progress";
    public const string CurrentSkinIndexKey = "current_skin_index";
    public const string SoundStateIndexKey = "sound_enabled";
    public const string MusicStateKey = "music_enabled";
    public const string NextSkinOpenIndexKey = "next_skin_index";
    public const string VibarationStateIndexKey = "vibration_enabled";
    public const string CalmModeKey = "calm_mode";
    public const string CarpetPatternIndexKey = "carpet_pattern_index";
    public const string BottleAppearancePatternIndexKey = "bottle_pattern_index";
    public const string PreviousLoseObjectTypeKey = "previous_loose_object";
    public const string OpenedSkinsNumKey = "opened_skins_num";

    /// <summary>Stored per skin as this prefix followed by the skin index; 1 when open.</summary>
    public const string SkinOpenKeyPrefix = "SkinOpen";

    /// <summary>Skins are numbered 0 to this; skin 0 is always open.</summary>
    public const int MaxSkinIndex = 3;

    /// <summary>
    /// The highest level (and count) a save may hold: far beyond any player, and far enough from the int limit that
    /// adding one never wraps. Every stored number is read through a range (see <see cref="StorageModule.GetValueInRange(string, int, int, int)"/>).
    /// </summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The most lose-object types a generated level can draw from (0–5; −1 for none).</summary>
    private const int MaxLoseObjectType = 5;

    // What a run holds in memory besides the save: a fresh engine world starts with none of it, as a new process would.
    private static RunState Run => EngineLoop.Current.GetOrCreate(static () => new RunState());

    /// <summary>The level being played: the stored one, unless the run was started at another (<see cref="StartAtLevel"/>).</summary>
    public static int CurrentLevel => Run.PlayedLevel ?? StoredLevel;

    /// <summary>The stored progress, which only ever rises.</summary>
    public static int StoredLevel => StorageModule.GetValueInRange(CurrentLevelKey, 1, 1, MaxLevel);

    public static int CountRvSkinsButtonClick => StorageModule.GetValueInRange(CountClickButtonRvSkinsKey, 0, 0, MaxLevel);

    public static int OpenedSkinsNum
    {
        get => StorageModule.GetValueInRange(OpenedSkinsNumKey, 0, 0, MaxLevel);
        set => StorageModule.SetValue(OpenedSkinsNumKey, Math.Clamp(value, 0, MaxLevel));
    }

    public static int CurrentSkinIndex => StorageModule.GetValueInRange(CurrentSkinIndexKey, 0, 0, MaxSkinIndex);

    public static bool SoundEnabled
    {
        get => StorageModule.GetValue(SoundStateIndexKey, true);
        set
        {
            StorageModule.SetValue(SoundStateIndexKey, value);
            ApplyAudioSwitches();
        }
    }

    /// <summary>The music's own switch; the music plays only while sound is on too.</summary>
    public static bool MusicEnabled
    {
        get => StorageModule.GetValue(MusicStateKey, true);
        set
        {
            StorageModule.SetValue(MusicStateKey, value);
            ApplyAudioSwitches();
        }
    }

    /// <summary>Applies the stored sound and music switches to the sound groups (nothing is saved again).</summary>
    public static void ApplyAudioSwitches()
    {
        var sound = SoundEnabled;
        AudioControllerBase.EnableSounds(sound, false);
        if (sound && !MusicEnabled)
            AudioControllerBase.GetGroup((int)StreamGroup.MUSIC)?.Mute(true, false);
    }

    public static int IndexNextSkinOpen => StorageModule.GetValueInRange(NextSkinOpenIndexKey, 1, 1, MaxSkinIndex);

    public static int[] SkinsOpen
    {
        get
        {
            if (Run.SkinsOpen is null)
                InitializeSkins();
            return Run.SkinsOpen!;
        }
    }

    /// <summary>Calm mode: the carpet's flashes become soft fades, and confetti and jolts are fewer and gentler.</summary>
    public static bool CalmMode
    {
        get => StorageModule.GetValue(CalmModeKey, false);
        set => StorageModule.SetValue(CalmModeKey, value);
    }

    public static bool VibrationEnabled
    {
        get => StorageModule.GetValue(VibarationStateIndexKey, true);
        set => StorageModule.SetValue(VibarationStateIndexKey, value);
    }

    /// <summary>Fill of the skin progress bar, 0 to 1; a skin is earned at exactly 1.</summary>
    public static float CurrentSkinProgress
    {
        get => StorageModule.GetValueInRange(CurrentSkinProgressKey, 0f, 0f, 1f);
        set => StorageModule.SetValue(CurrentSkinProgressKey, value);
    }

    public static int CarpetPatternCurrentIndex
    {
        get => StorageModule.GetValueInRange(CarpetPatternIndexKey, 0, 0, MaxLevel);
        set => StorageModule.SetValue(CarpetPatternIndexKey, value);
    }

    public static int BottleAppearancePatternCurrentIndex
    {
        get => StorageModule.GetValueInRange(BottleAppearancePatternIndexKey, 0, 0, MaxLevel);
        set => StorageModule.SetValue(BottleAppearancePatternIndexKey, value);
    }

    /// <summary>
    /// Reads the stored type of the last completed generated level (−1 for none). Writing only remembers the type
    /// chosen for the level being played; it is stored when that level is completed, so a replayed or restarted
    /// level meets the same stored value and gets the same choice.
    /// </summary>
    public static int PreviousLooseObjectType
    {
        get => StorageModule.GetValueInRange(PreviousLoseObjectTypeKey, -1, -1, MaxLoseObjectType);
        set => Run.PreviousLooseObjectType = value;
    }

    /// <summary>The type chosen for the level being played, waiting to be stored.</summary>
    internal static int PendingLooseObjectType => Run.PreviousLooseObjectType;

    public static void IncreaseCurrentLevel()
    {
        var level = CurrentLevel;
        if (level > ConfigLoader.ControlledByConfigLevelsNum)
        {
            CarpetPatternCurrentIndex = Math.Min(CarpetPatternCurrentIndex + 1, MaxLevel);
            BottleAppearancePatternCurrentIndex = Math.Min(BottleAppearancePatternCurrentIndex + 1, MaxLevel);
            StorageModule.SetValue(PreviousLoseObjectTypeKey, Run.PreviousLooseObjectType);
        }
        var next = Math.Min(level + 1, MaxLevel);
        if (Run.PlayedLevel is not null)
        {
            // A run started at another level plays on from it, and stores only progress beyond what was stored.
            Run.PlayedLevel = next;
            if (next <= StoredLevel)
                return;
        }
        StorageModule.SetValue(CurrentLevelKey, next);
    }

    /// <summary>
    /// Plays <paramref name="level"/> (clamped to 1..<see cref="MaxLevel"/>) in this run without lowering the stored
    /// progress: the level is stored only where it is not below the stored one (or none is stored), and later wins
    /// store only levels beyond it.
    /// </summary>
    public static void StartAtLevel(int level)
    {
        level = Math.Clamp(level, 1, MaxLevel);
        Run.PlayedLevel = level;
        if (!StorageModule.HasKey(CurrentLevelKey) || level >= StoredLevel)
            StorageModule.SetValue(CurrentLevelKey, level);
    }

    public static void IncreaseCountClickButtonRvSkins() =>
        StorageModule.SetValue(CountClickButtonRvSkinsKey, Math.Min(CountRvSkinsButtonClick + 1, MaxLevel));

    /// <summary>A query despite its name: whether all four skins are open.</summary>
    public static bool OpenAllSkins()
    {
        foreach (var open in SkinsOpen)
        {
            if (open == 0)
                return false;
        }
        return true;
    }

    /// <summary>Opens the skin the bar was filling toward and puts it in use; only when the bar is exactly full.</summary>
    public static void OpenNextSkin()
    {
        if (CurrentSkinProgress != 1f)
            return;
        CurrentSkinProgress = 0f;
        var n = IndexNextSkinOpen;
        if (n < 1 || n > MaxSkinIndex)
        {
            // Only a damaged save gets here; opening nothing is safer than writing outside the skin list.
            Engine.Log.Error($"PlayerData: stored next skin {n} is not a skin; nothing opened.");
            return;
        }
        SkinsOpen[n] = 1;
        StorageModule.SetValue(SkinOpenKeyPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        StorageModule.SetValue(CurrentSkinIndexKey, n);
        SetNextSkin();
    }

    /// <summary>Targets the first closed skin after the current target, wrapping to the lowest closed one.</summary>
    public static void SetNextSkin()
    {
        if (OpenAllSkins())
            return;
        var skins = SkinsOpen;
        var i = IndexNextSkinOpen;
        while (true)
        {
            i++;
            if (i >= skins.Length || i < 0)
            {
                var first = Array.IndexOf(skins, 0);
                StorageModule.SetValue(NextSkinOpenIndexKey, first);
                return;
            }
            if (skins[i] == 0)
            {
                StorageModule.SetValue(NextSkinOpenIndexKey, i);
                return;
            }
        }
    }

    /// <summary>Builds the open-skins array from the store; skin 0 is always open.</summary>
    public static void InitializeSkins()
    {
        var skins = new int[MaxSkinIndex + 1];
        skins[0] = 1;
        for (var i = 1; i <= MaxSkinIndex; i++)
            skins[i] = StorageModule.GetValueInRange(SkinOpenKeyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 1);
        Run.SkinsOpen = skins;
    }

    /// <summary>Forgets the in-memory values within the same world, as a new process would (tests).</summary>
    internal static void ResetForNewRun() => EngineLoop.Current.SetInstance(new RunState());

    private sealed class RunState
    {
        public int[]? SkinsOpen;
        public int PreviousLooseObjectType = -1;
        public int? PlayedLevel;
    }
}
