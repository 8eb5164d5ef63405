using Engine;

namespace Kestrel;

/// <summary>Shared helpers of the audio module.</summary>
internal static class AudioModuleUtils
{
    /// <summary>Development builds write the module's diagnostic lines (device language, language loading, stale handles).</summary>
    public static bool DevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Logs a caught exception with a prefix naming what was being done.</summary>
    public static void LogException(Exception e, string prefix) => Log.Exception(new CatchedException(prefix, e));

    /// <summary>Where the screen's aspect (width ÷ height) lies between two aspects, 0..1.</summary>
    public static float GetAspectDelta(float minAspect, float maxAspect)
    {
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        return maxAspect == minAspect ? 0f : Math.Clamp((aspect - minAspect) / (maxAspect - minAspect), 0f, 1f);
    }

    public static bool RandomBool() => SharedRandom.Range(0, 2) == 1;

    /// <summary>Length in seconds of the animator's clip of that name, or 0 when it has none.</summary>
    public static float GetClipLength(Animator? animator, string clipName)
    {
        if (animator == null || animator!.Controller is not { } controller)
            return 0f;
        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                if (state.Clip is { } clip && clip.Name == clipName)
                    return clip.Length;
            }
        }
        return 0f;
    }
}
