using System.Numerics;

namespace Engine.Tests.UI;

public class KeyboardFocusTests
{
    [Fact]
    public void Tab_and_the_arrows_walk_the_buttons_a_tap_could_reach_and_enter_presses_the_focused_one()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var clicks = new List<string>();
        Button Make(string name, Vector2 at)
        {
            var rt = UiFixture.Element(canvas, name, at, new Vector2(120, 80));
            rt.GameObject.AddComponent<Image>();
            var button = rt.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks.Add(name));
            return button;
        }

        // Positions from the middle of the screen, y up. Left and right share a row.
        var top = Make("top", new Vector2(0, 300));
        var left = Make("left", new Vector2(-100, 0));
        Make("right", new Vector2(200, 0));
        Make("bottom", new Vector2(0, -300));
        Make("disabled", new Vector2(0, 150)).Interactable = false;
        Make("covered", new Vector2(0, -420));
        // A blocker drawn over the last button, as a window's dim covers the screen under it.
        var blocker = UiFixture.Element(canvas, "blocker", new Vector2(0, -420), new Vector2(300, 120));
        blocker.GameObject.AddComponent<Image>();

        var focus = KeyboardFocus.Instance;
        ui.Loop.RunFrame();
        Assert.Null(focus.Focused);

        string Press(Key key)
        {
            KeyboardInput.Instance.Source.Press(key);
            ui.Loop.RunFrame();
            return focus.Focused?.GameObject.Name ?? "none";
        }

        // Reading order, round again at the end; the disabled and the covered buttons are never reached.
        Assert.Equal(["top", "left", "right", "bottom", "top"], new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }.Select(Press).ToArray());
        // The arrows go to the nearest button that way, keeping the focus where nothing lies that way.
        Assert.Equal(["left", "right", "right", "bottom", "left", "top"], new[] { Key.Down, Key.Right, Key.Right, Key.Down, Key.Up, Key.Up }.Select(Press).ToArray());
        Assert.Same(top, focus.Focused);
        Assert.Empty(clicks);

        Press(Key.Enter);
        Press(Key.Down);
        Press(Key.Space);
        Assert.Equal(["top", "left"], clicks);
        Assert.Same(left, focus.Focused);

        // A tap with the pointer hides the focus; Enter then presses nothing, and Tab brings it back at the first button.
        ui.Tap(new Vector2(20, 20));
        Assert.Null(focus.Focused);
        Assert.Equal("none", Press(Key.Enter));
        Assert.Equal(["top", "left"], clicks);
        Assert.Equal("top", Press(Key.Tab));
    }
}
