namespace Engine;

/// <summary>
/// What a render left in one row of its target: the background with one run of a colour (columns Lo..Hi
/// inclusive), the background alone (empty run), or something else that has to be compared texel by texel.
/// </summary>
internal readonly record struct RowRun(int Lo, int Hi, uint Color, bool IsKnown = true)
{
    public static RowRun None => new(0, -1, 0);

    public static RowRun Unknown => new(0, -1, 0, false);

    public bool IsEmpty => Lo > Hi;
}
