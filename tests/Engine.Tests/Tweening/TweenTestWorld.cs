namespace Engine.Tests.Tweening;

/// <summary>A fresh engine world stepping 1/8 s per frame (exact in binary), past the zero-delta first frame.</summary>
internal static class TweenTestWorld
{
    public const float Step = 0.125f;

    public static EngineLoop Start()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        loop.RunFrame();
        return loop;
    }
}
