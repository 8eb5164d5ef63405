/*
 * Follows one popup window from prefab to destruction, using the real WindowsManager and a fade
 * transition. The test never registers the window itself, so the first ShowWindow succeeds only if
 * the window did so while being instantiated.
 */
using System.Numerics;
using Engine;
using Kestrel.UI;
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public class WindowBaseTests
{
    public sealed class PopupWindow : WindowBase
    {
        protected override void Reset()
        {
        }
    }

    [Fact]
    public void A_window_registers_itself_hidden_closes_through_its_button_and_unregisters_when_destroyed()
    {
        var loop = Core.UIWorld.Start();
        using var sink = new LogCapture();
        var canvas = CanvasKit.Canvas();
        // Both locals are filled in by the prefab's build callback and stay null until it has run.
        PopupWindow? window = null;
        Button? close = null;
        var prefab = new Prefab("popup", root =>
        {
            root.GetOrAddRectTransform();
            root.AddComponent<UIFadeTransition>();
            close = root.CreateChild("close").AddComponent<Button>();
            window = root.AddComponent<PopupWindow>();
            window.CloseButton = close;
            window.ShowTransitionDuration = 0.25f;
            window.HideTransitionDuration = 0.25f;
        });
        prefab.Instantiate(canvas.Transform);
        Assert.True(window!.Initialized);
        Assert.False(window.Visible);
        Assert.False(window.GameObject.ActiveSelf);

        Assert.True(WindowsManager.Instance.ShowWindow<PopupWindow>(setNewWindowPosition: new Vector3(12, 34, 0)));
        Assert.Equal(new Vector2(12, 34), window.GetRectTransform().AnchoredPosition);
        loop.RunFrames(3);
        close!.Press();
        // The window stops being visible and active at the press, while its object is checked only
        // after more frames, once the fade has had time to end.
        Assert.False(window.Visible);
        Assert.Null(WindowsManager.Instance.ActiveWindow);
        loop.RunFrames(3);
        Assert.False(window.GameObject.ActiveSelf);

        EngineObject.Destroy(window.GameObject);
        // Lets the destruction take effect before the manager is asked for the window again.
        loop.RunFrame();
        Assert.False(WindowsManager.Instance.ShowWindow<PopupWindow>());
        Assert.True(sink.Contains(LogLevel.Error, typeof(PopupWindow).FullName + " was not registered"));
    }
}
