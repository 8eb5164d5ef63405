using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window. Its host attaches it to the engine loop (<see cref="AttachTo"/>), then each frame:
/// <see cref="BeginFrame"/> (window events, pointer, game-view layout), then the
/// engine frame (its render phase draws the GPU cameras and the overlays into the game view), then
/// <see cref="EndFrame"/> (letterboxed present, paced to <see cref="Time.TargetFrameRate"/>). The game view keeps the
/// aspect of the size the window was opened with; <see cref="Screen"/> reports its size in pixels. Main thread only.
/// </summary>
public sealed class RaylibHost : IGameWindow, IDisposable
{
    /// <summary>The engine's keys and raylib's, side by side.</summary>
    private static readonly (Key Key, KeyboardKey RaylibKey)[] _keys =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.M, KeyboardKey.M),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
    };

    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private const int FrameBeginOrder = HookOrder.GameViewBegin;
    private const int FrameEndOrder = HookOrder.GameViewEnd;

    private readonly float _aspect;
    private readonly Action _beginGameView;
    private readonly Action _endGameView;
    private readonly Action _samplePointer;
    private EngineLoop? _loop;
    private RenderTexture2D _gameView;
    private GameViewLayout _layout;
    private bool _inGameView;
    private bool _drewThisFrame;
    private bool _minimized;
    private bool _focused;
    private bool _handCursor;
    private ScreenArea? _windowedArea;
    private readonly FramePacer _pacer = new();
    private readonly PointerButtonSampler _button = new();
    private readonly GamepadPointer _gamepad = new();
    private readonly X11RawButtons? _rawButtons;
    private readonly bool[] _rawEvents = new bool[16];
    private int _rawCount;
    private bool _disposed;

    private RaylibHost(int width, int height)
    {
        _aspect = width / (float)height;
        _beginGameView = BeginGameView;
        _endGameView = EndGameView;
        _samplePointer = SamplePointer;
        Gpu = new RaylibGpuResources();
        RaylibGpuResources.Current = Gpu;
        SceneRenderer = new RaylibSceneRenderer(Gpu);
        _rawButtons = X11RawButtons.TryOpen();
        _focused = Raylib.IsWindowFocused();
        _minimized = Raylib.IsWindowMinimized();
        UpdateLayout();
    }

    /// <summary>The open window, or null.</summary>
    public static RaylibHost? Current { get; private set; }

    public RaylibGpuResources Gpu { get; }

    internal RaylibSceneRenderer SceneRenderer { get; }

    /// <summary>Where the game view sits in the window.</summary>
    public GameViewLayout Layout => _layout;

    /// <summary>When false the mouse is not written into the pointer source (scripted input drives it instead).</summary>
    public bool MouseInputEnabled { get; set; } = true;

    /// <summary>When false the keyboard is not written into the key source (a replay drives it instead).</summary>
    public bool KeyboardInputEnabled { get; set; } = true;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window. Fails with a message, never a crash, when there is no display (on Linux: no DISPLAY or
    /// WAYLAND_DISPLAY, an X display that cannot be opened, no OpenGL library), when the native library is missing or
    /// when the window cannot be created.
    /// </summary>
    public static bool TryOpen(int width, int height, string title, bool resizable, out RaylibHost? host, out string error)
    {
        host = null;
        error = string.Empty;
        if (Current is not null)
        {
            error = "A window is already open.";
            return false;
        }
        if (width <= 0 || height <= 0)
        {
            error = $"Window size {width}x{height} is not valid.";
            return false;
        }
        X11DisplayProbe? probe = null;
        if (OperatingSystem.IsLinux() && (probe = X11DisplayProbe.Open(out var problem)) is null)
        {
            error = problem!;
            return false;
        }
        using var holdDisplay = probe;
        var (maxWidth, maxHeight) = (WindowSize.SafeTextureLimit, WindowSize.SafeTextureLimit);
        if (probe is not null && probe.TryGetScreenSize(out var screenWidth, out var screenHeight))
            (maxWidth, maxHeight) = (Math.Min(maxWidth, screenWidth), Math.Min(maxHeight, screenHeight));
        (width, height) = FitRequest(width, height, maxWidth, maxHeight, "the display");
        try
        {
            RaylibLog.Install();
            LibraryFileWrites.Install();
            // No multisampled back buffer: the scene is drawn into the single-sampled game view and only copied to the
            // window, so samples there would smooth nothing and cost some 16 MB at 540x960.
            var flags = (ConfigFlags)0;
            if (resizable)
                flags |= ConfigFlags.ResizableWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
            {
                error = "The window could not be created (no usable display or OpenGL 3.3 driver).";
                return false;
            }
            if (GlLimits.TryGetMaxTextureSide(out var side) && (width > side || height > side))
            {
                (width, height) = FitRequest(width, height, side, side, "the GPU");
                Raylib.SetWindowSize(width, height);
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            if (resizable)
                Raylib.SetWindowMinSize(Math.Max(1, width / 4), Math.Max(1, height / 4));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"The native window library could not be loaded: {e.Message}";
            return false;
        }
        host = new RaylibHost(width, height);
        // Every window shows the UI canvas over the scene.
        UiOverlay.Install();
        Current = host;
        GameWindow.Current = host;
        Application.IsHeadless = false;
        return true;
    }

    private static (int Width, int Height) FitRequest(int width, int height, int maxWidth, int maxHeight, string what)
    {
        var fitted = WindowSize.FitWithin(width, height, maxWidth, maxHeight);
        if (fitted != (width, height))
            Log.Warning($"RaylibHost: a {width}x{height} window does not fit {what} ({maxWidth}x{maxHeight}); opening {fitted.Width}x{fitted.Height} instead.");
        return fitted;
    }

    /// <summary>
    /// Reads window events and keys before the engine frame runs. The mouse is read inside the frame, as the first
    /// pointer source (<see cref="FramePhase.PointerSources"/>).
    /// </summary>
    public void BeginFrame()
    {
        ThrowIfDisposed();
        if (_loop is null || !ReferenceEquals(_loop, EngineLoop.Current))
            throw new InvalidOperationException("RaylibHost: attach the window to the current engine loop (AttachTo) before its frames run.");
        if (Raylib.WindowShouldClose())
            Application.Quit();

        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            // A minimised game stops as a phone game does in the background: no frames, no time, no sound.
            _minimized = minimized;
            _loop!.SetPaused(minimized);
        }
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _loop!.SendApplicationFocus(focused);
        }

        UpdateLayout();
        // Drained every window frame, paused or not, so that clicks made while minimised are not played on resume.
        _rawCount = _rawButtons?.Drain(_rawEvents) ?? 0;
        // Presses queued by the window library since its last poll, drained whether or not they are used, so that
        // none are left over for a later frame.
        var keys = KeyboardInput.Instance.Source;
        for (var raylibKey = Raylib.GetKeyPressed(); raylibKey != 0; raylibKey = Raylib.GetKeyPressed())
        {
            if (KeyboardInputEnabled && TryMapKey((KeyboardKey)raylibKey, out var key))
                keys.Press(key);
        }
        _drewThisFrame = false;
    }

    /// <summary>The mouse and the pad write the frame's pointer, first among the pointer sources.</summary>
    private void SamplePointer()
    {
        if (!MouseInputEnabled)
            return;
        var source = PointerInput.Instance.Source;
        var mouse = Raylib.GetMousePosition();
        source.Position = _layout.WindowToGameView(mouse);
        // Raw clicks name no window: they count only while the pointer is over the game view.
        var overView = Raylib.IsCursorOnScreen() && _layout.Contains(mouse);
        source.Pressed = _button.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), overView ? _rawEvents.AsSpan(0, _rawCount) : default);
        _rawCount = 0;
        source.Scroll += Raylib.GetMouseWheelMove();
        ReadGamepad(source);
    }

    /// <summary>
    /// The first gamepad drives the same pointer and keys as the mouse and keyboard. The system pointer follows the
    /// stick, so the mouse carries on from where the pad left it.
    /// </summary>
    private void ReadGamepad(PointerSource source)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
            return;
        var state = new GamepadState(
            new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            // The library reports the trigger from -1 (released) to 1.
            (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) / 2f,
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight));
        var (position, moved, held, keys) = _gamepad.Step(state, source.Position, Time.UnscaledDeltaTime, new Vector2(_layout.Width, _layout.Height));
        if (moved)
        {
            source.Position = position;
            var window = _layout.GameViewToWindow(position);
            Raylib.SetMousePosition((int)window.X, (int)window.Y);
        }
        source.Pressed |= held;
        if (KeyboardInputEnabled)
            KeyboardInput.Instance.Source.PressMask(keys);
    }

    // The library's key state holds only what is down at its poll, so a key pressed and released between two polls
    // is lost there; its queue of presses keeps every one.
    private static bool TryMapKey(KeyboardKey raylibKey, out Key key)
    {
        foreach (var (engineKey, mapped) in _keys)
        {
            if (mapped == raylibKey)
            {
                key = engineKey;
                return true;
            }
        }
        key = default;
        return false;
    }

    /// <summary>
    /// While the game is paused (minimised) the host runs no frames; this keeps reading window events, so the
    /// restore is seen, without spinning a core.
    /// </summary>
    public void IdleWhilePaused()
    {
        ThrowIfDisposed();
        Raylib.PollInputEvents();
        Thread.Sleep(50);
    }

    /// <summary>Covers the whole display without changing its mode (the game view is letterboxed), or goes back.</summary>
    public void ToggleFullscreen()
    {
        ThrowIfDisposed();
        if (!IsFullscreen)
            _windowedArea = WindowArea();
        Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullscreen ? "RaylibHost: full screen." : "RaylibHost: windowed.");
    }

    /// <summary>Where the window is and how big (its windowed size while it covers the display), and whether it does.</summary>
    public WindowPlacement Placement
    {
        get
        {
            ThrowIfDisposed();
            var fullscreen = IsFullscreen;
            return new WindowPlacement(fullscreen && _windowedArea is { } area ? area : WindowArea(), fullscreen);
        }
    }

    /// <summary>Puts the window where <paramref name="placement"/> says, moved onto the displays there are now.</summary>
    public void Restore(WindowPlacement placement)
    {
        ThrowIfDisposed();
        var kept = placement.KeptOn(Displays());
        if (kept.Area != placement.Area)
            Log.Info($"RaylibHost: the stored window {placement.Area} is off the displays; opening at {kept.Area}.");
        Raylib.SetWindowSize(kept.Area.Width, kept.Area.Height);
        Raylib.SetWindowPosition(kept.Area.X, kept.Area.Y);
        _windowedArea = kept.Area;
        if (kept.Fullscreen != IsFullscreen)
            ToggleFullscreen();
        UpdateLayout();
    }

    private static ScreenArea WindowArea()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static ScreenArea[] Displays()
    {
        var count = Raylib.GetMonitorCount();
        var displays = new ScreenArea[Math.Max(0, count)];
        for (var i = 0; i < displays.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            displays[i] = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return displays;
    }

    /// <summary>Sets the window's icon from texels in rows top first (R8G8B8A8).</summary>
    public unsafe void SetIcon(ReadOnlySpan<Color32> texels, int width, int height)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0 || texels.Length < width * height)
        {
            Log.Warning($"RaylibHost: a {width}x{height} icon needs {width * height} texels, got {texels.Length}; keeping the default icon.");
            return;
        }
        fixed (Color32* data = texels)
        {
            // The window system copies the pixels, so the image may point at managed memory for the call.
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Shows the game view letterboxed in the window and waits for the frame's time slot.</summary>
    public void EndFrame()
    {
        ThrowIfDisposed();
        if (_inGameView)
            EndGameView();
        Raylib.BeginDrawing();
        var copied = _drewThisFrame && CopyGameViewToWindow();
        if (!copied)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (_drewThisFrame)
                DrawGameViewToWindow();
        }
        Raylib.EndDrawing();
        Gpu.EndFrame();
        UpdateCursor();
        StartupTimeline.FrameEnded();
        // A scene built a step a frame is not held to the frame rate: its steps come back to back, so slicing the
        // build keeps the loading bar moving without making start-up wait for frame slots.
        _pacer.Wait(SceneManager.IsBuildingInSteps ? 0 : Time.TargetFrameRate);
    }

    /// <summary>
    /// The usual frame: the view is as big as the window in pixels, so it is copied across as it is. The window
    /// takes the view's alpha with its colours, which an opaque window does not show.
    /// </summary>
    private bool CopyGameViewToWindow()
    {
        var (width, height) = (_gameView.Texture.Width, _gameView.Texture.Height);
        if (_layout.X != 0 || _layout.Y != 0 || width != Raylib.GetRenderWidth() || height != Raylib.GetRenderHeight())
            return false;
        return FramebufferBlit.TryCopy(_gameView.Id, 0, width, height, 0, 0, FramebufferBlit.ColorBit, 0);
    }

    /// <summary>Letterboxed (bars at the sides) or scaled to a high-density screen: the view is drawn as a picture.</summary>
    private void DrawGameViewToWindow()
    {
        // The view is copied, not blended: its alpha is below 1 wherever something translucent was drawn, and
        // blending it onto the black backdrop would darken those pixels in the window only. The window keeps the
        // opaque alpha of its clear.
        Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var tex = _gameView.Texture;
        Raylib.DrawTexturePro(
            tex,
            new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(_layout.X, _layout.Y, _layout.Width, _layout.Height),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Writes the last drawn game view as a PNG file; false (with an error line) on failure.</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        ThrowIfDisposed();
        try
        {
            var image = Raylib.LoadImageFromTexture(_gameView.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                // Render-target rows come bottom first, which is the texel order the writer expects.
                var texels = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
                PngWriter.Write(path, texels, image.Width, image.Height, hasAlpha: false);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"RaylibHost: could not write the screenshot \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Writes the game view as the X display shows it (read back from the screen after the last present, as a screen
    /// grabber would) as a PNG file; false (with an error line) on failure.
    /// </summary>
    public bool SaveWindowCapture(string path)
    {
        ThrowIfDisposed();
        var position = Raylib.GetWindowPosition();
        var texels = new Color32[_layout.Width * _layout.Height];
        if (!X11ScreenCapture.TryCapture((int)position.X + _layout.X, (int)position.Y + _layout.Y, _layout.Width, _layout.Height, texels, out var problem))
        {
            Log.Error($"RaylibHost: could not read the window back from the display: {problem}.");
            return false;
        }
        try
        {
            PngWriter.Write(path, texels, _layout.Width, _layout.Height, hasAlpha: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"RaylibHost: could not write the window capture \"{path}\": {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Detach();
        _rawButtons?.Dispose();
        SceneRenderer.Dispose();
        Gpu.Dispose();
        UnloadGameView();
        Raylib.CloseWindow();
        Current = null;
        if (ReferenceEquals(GameWindow.Current, this))
            GameWindow.Current = null;
        Application.IsHeadless = true;
    }

    /// <summary>
    /// Draws <paramref name="loop"/>'s frames into this window: the game view opens and closes around its render
    /// phase and its pipeline draws through the GPU. Leaves the loop attached before, if another.
    /// </summary>
    public void AttachTo(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ThrowIfDisposed();
        if (ReferenceEquals(loop, _loop))
            return;
        Detach();
        _loop = loop;
        loop.AddHook(FramePhase.Render, _beginGameView, FrameBeginOrder);
        loop.AddHook(FramePhase.Render, _endGameView, FrameEndOrder);
        loop.AddHook(FramePhase.PointerSources, _samplePointer, HookOrder.WindowPointer);
        loop.GetSystem<RenderPipeline>().GpuRenderer = SceneRenderer;
    }

    private void Detach()
    {
        if (_loop is null)
            return;
        _loop.RemoveHook(FramePhase.Render, _beginGameView);
        _loop.RemoveHook(FramePhase.Render, _endGameView);
        _loop.RemoveHook(FramePhase.PointerSources, _samplePointer);
        var pipeline = _loop.FindSystem<RenderPipeline>();
        if (pipeline is not null && ReferenceEquals(pipeline.GpuRenderer, SceneRenderer))
            pipeline.GpuRenderer = null;
        _loop = null;
    }

    private void UpdateLayout()
    {
        _layout = GameViewLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _aspect);
        if (_gameView.Id == 0 || _gameView.Texture.Width != _layout.Width || _gameView.Texture.Height != _layout.Height)
        {
            UnloadGameView();
            _gameView = Raylib.LoadRenderTexture(_layout.Width, _layout.Height);
            Raylib.SetTextureFilter(_gameView.Texture, TextureFilter.Bilinear);
            LiveGpuResources.Loaded(GpuResourceKind.RenderTarget, GameViewBytes());
        }
        Screen.Width = _layout.Width;
        Screen.Height = _layout.Height;
    }

    private void UnloadGameView()
    {
        if (_gameView.Id == 0)
            return;
        Raylib.UnloadRenderTexture(_gameView);
        LiveGpuResources.Unloaded(GpuResourceKind.RenderTarget, GameViewBytes());
        _gameView = default;
    }

    // Colour and depth, four bytes a pixel each.
    private long GameViewBytes() => 8L * _gameView.Texture.Width * _gameView.Texture.Height;

    private void BeginGameView()
    {
        if (_inGameView)
            return;
        Raylib.BeginTextureMode(_gameView);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _inGameView = true;
    }

    private void EndGameView()
    {
        if (!_inGameView)
            return;
        Rlgl.DrawRenderBatchActive();
        OverlayDrawers.DrawAll();
        Raylib.EndTextureMode();
        _inGameView = false;
        _drewThisFrame = true;
    }

    /// <summary>A pointing hand over anything that can be clicked, as desktop programs show.</summary>
    private void UpdateCursor()
    {
        var hovered = PointerInput.Instance.Hovered;
        var clickable = PointerInput.FindHandler<Button>(hovered) is { } button && button.IsInteractable();
        if (clickable == _handCursor)
            return;
        _handCursor = clickable;
        Raylib.SetMouseCursor(clickable ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
