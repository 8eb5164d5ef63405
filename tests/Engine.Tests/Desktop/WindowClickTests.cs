using System.Runtime.InteropServices;
using Engine.Desktop;
using Engine.Tests.UI;
using Raylib_cs;

namespace Engine.Tests.Desktop;

/// <summary>A window test that also needs the X test extension's client library to press the button.</summary>
public sealed class ClickWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit skip the test. The display tools are checked first, so the
    /// library message appears only when they are present.
    /// </summary>
    public ClickWindowFactAttribute()
    {
        if (!WindowFactAttribute.CanRun)
            Skip = "Xvfb and xvfb-run are not installed (packages: xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0).";
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _))
            Skip = "The X test extension library is not installed (package: libxtst6).";
    }
}

public class WindowClickTests
{
    [ClickWindowFact]
    public void A_click_whose_press_and_release_fall_between_two_frames_reaches_the_game()
    {
        WithPointerOverWindow((hands, frame) =>
        {
            Assert.False(PointerInput.Instance.Source.Pressed);

            // Press and release both reach the display before the window's next poll.
            _ = XTestFakeButtonEvent(hands, 1, 1, 0);
            _ = XTestFakeButtonEvent(hands, 1, 0, 0);
            _ = XSync(hands, 0);
            var states = new System.Text.StringBuilder();
            for (var i = 0; i < 8; i++)
            {
                frame();
                states.Append(PointerInput.Instance.Source.Pressed ? '1' : '0');
            }
            var line = states.ToString();
            Assert.True(line.Count(c => c == '1') == 1 && line.TrimStart('0').StartsWith("10"), $"button state frame by frame: {line}");
        });
    }

    [ClickWindowFact]
    public void A_key_tapped_between_two_frames_reaches_the_game_once()
    {
        // X keysyms of the keys the game acts on.
        var keys = new (Key Key, ulong KeySym)[] { (Key.Escape, 0xff1b), (Key.M, 0x6d), (Key.F11, 0xffc8), (Key.F12, 0xffc9) };
        WithPointerOverWindow((hands, frame) =>
        {
            // Presses are cleared at the end of the frame, so they are read while it runs.
            var seen = 0u;
            EngineLoop.Current.AddHook(FramePhase.Update, () => seen = KeyboardInput.Instance.PressedThisFrameMask);
            foreach (var (key, keySym) in keys)
            {
                var code = XKeysymToKeycode(hands, keySym);
                Assert.NotEqual(0, code);
                _ = XTestFakeKeyEvent(hands, code, 1, 0);
                _ = XTestFakeKeyEvent(hands, code, 0, 0);
                _ = XSync(hands, 0);
                var presses = new System.Text.StringBuilder();
                for (var i = 0; i < 8; i++)
                {
                    seen = 0;
                    frame();
                    presses.Append((seen & KeySource.Bit(key)) != 0 ? '1' : '0');
                }
                var line = presses.ToString();
                Assert.True(line.Count(c => c == '1') == 1, $"{key} pressed frame by frame: {line}");
            }
        });
    }

    /// <summary>Opens a small game window, brings the X pointer over its middle and hands over a fake-input connection.</summary>
    private static void WithPointerOverWindow(Action<IntPtr, Action> test)
    {
        using var display = new WindowSession(64, 64, openWindow: false);
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Assert.True(RaylibHost.TryOpen(120, 160, "input test", false, out var host, out var error), error);
        host!.AttachTo(loop);
        var hands = IntPtr.Zero;
        try
        {
            // Window flags outlive a closed window: one hidden by an earlier test must show to be clicked.
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            hands = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, hands);
            void Frame()
            {
                host!.BeginFrame();
                loop.RunFrame();
                host.EndFrame();
            }

            // The pointer comes from outside to the middle of the window, and the window sees it arrive.
            var at = Raylib.GetWindowPosition();
            _ = XTestFakeMotionEvent(hands, -1, 0, 0, 0);
            _ = XSync(hands, 0);
            Frame();
            _ = XTestFakeMotionEvent(hands, -1, (int)at.X + 60, (int)at.Y + 80, 0);
            _ = XSync(hands, 0);
            for (var i = 0; i < 60 && !Raylib.IsCursorOnScreen(); i++)
                Frame();
            Assert.True(Raylib.IsCursorOnScreen(), "the pointer never came over the window");
            Frame();
            test(hands, Frame);
        }
        finally
        {
            if (hands != IntPtr.Zero)
                _ = XCloseDisplay(hands);
            host?.Dispose();
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    /// <summary>
    /// A discard of 0 keeps the events already queued on this connection.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keySym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keyCode, int isPress, ulong delay);

    /// <summary>
    /// Button 1 is the left one; isPress is 1 for down and 0 for up.
    /// </summary>
    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
