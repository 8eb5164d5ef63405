/// <summary>
/// The foam cleaning stage's progress from the bubble count. Bubbles that fell off the carpet are sent away at the
/// start (<c>removed</c>) and do not count toward the bubbles to clean (<c>startCount</c>); while they are still
/// dying the count is above the start count and they are left out of it. The stage is done at one bubble left.
/// </summary>
internal static class FoamCleaningProgress
{
    /// <summary>Bubbles more than this far below the carpet are sent away when cleaning starts.</summary>
    public const float FallenDepth = 2f;

    /// <summary>Seconds a fallen bubble still lives once sent away.</summary>
    public const float FallenLifetime = 1f;

    /// <summary>Progress for <paramref name="count"/> live bubbles, within 0..1; 1 when there were none to clean.</summary>
    public static float Compute(int count, int startCount, int removed)
    {
        if (startCount <= 0)
            return 1f;
        var progress = count > startCount
            ? 1f - (float)(count - 1 - removed) / startCount
            : 1f - (float)(count - 1) / startCount;
        // Bubbles added after the count was taken (none are, in play) must not drive the bar below empty.
        return Math.Clamp(progress, 0f, 1f);
    }

    /// <summary>Popping sounds start once the player has really cleaned something (the count fell to the start count).</summary>
    public static bool PopsAllowed(int count, int startCount, int removed) =>
        count <= startCount && Compute(count, startCount, removed) > 0f;

    /// <summary>The stage is done at one bubble left (or none).</summary>
    public static bool IsDone(int count) => count <= 1;
}
