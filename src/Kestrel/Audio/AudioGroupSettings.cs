namespace Kestrel;

/// <summary>Fixed settings of one sound group.</summary>
public readonly struct AudioGroupSettings
{
    public const int FX = 0;
    public const int VOICE = 1;
    public const int MUSIC = 2;

    public AudioGroupSettings(bool isMusicLike, bool isSoloGroup, float volumeMultiplier)
    {
        IsMusicLike = isMusicLike;
        IsSoloGroup = isSoloGroup;
        VolumeMultiplier = volumeMultiplier;
    }

    /// <summary>Follows the music volume rather than the sounds volume.</summary>
    public bool IsMusicLike { get; }

    /// <summary>Starting a sound stops the one that plays.</summary>
    public bool IsSoloGroup { get; }

    /// <summary>Fixed factor on the group volume.</summary>
    public float VolumeMultiplier { get; }

    public static string GetDefaultNameGroup(int index) => index switch
    {
        FX => "FX",
        VOICE => "VOICE",
        MUSIC => "MUSIC",
        _ => "Id " + index,
    };
}
