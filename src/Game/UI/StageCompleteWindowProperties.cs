using Kestrel.UI.Core;

/// <summary>What the stage-complete window needs: whom to call back once it has closed.</summary>
public sealed class StageCompleteWindowProperties : IUIGroupProperties
{
    public StageCompleteWindowProperties(Action windowCloseCallback) => WindowCloseCallback = windowCloseCallback;

    public Action WindowCloseCallback { get; }
}
