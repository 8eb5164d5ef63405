using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Kestrel;

/// <summary>
/// Counting the cleaned carpet: the silhouette once per carpet, then only the texels in the window under the
/// cleaner's cleaning plane, through asynchronous reads (the window travels with its request) or, after a failed
/// read, through a synchronous read of just that window before each main-camera render. Each texel counts once.
/// </summary>
public sealed partial class GameplayGameState
{
    /// <summary>Green at or above this (of 255) marks a cleaned texel.</summary>
    public const byte CleanedGreen = 128;

    private readonly Stack<WindowRead> _freeReads = new();
    private readonly List<Bounds> _standHeldParts = new();
    private float _shownProgress;

    /// <summary>What the progress bar shows (also without a HUD).</summary>
    public float ShownProgress => _gameplayScreen?.Progress ?? _shownProgress;

    /// <summary>Read requests waiting for their texels (for tests and diagnostics).</summary>
    public int ReadsInFlight { get; private set; }

    /// <summary>
    /// The texel window under the cleaning plane: D the dirt plane's bounds, C the plane's; texels per world unit
    /// taken up to a whole number; the range is half-open, so the last row and column are never scanned.
    /// </summary>
    public RectInt ComputeCountingWindow()
    {
        if (_dirtPlaneRenderer is null || _vacuumCleaner is null)
            return RectInt.Empty;
        var d = _dirtPlaneRenderer.Bounds;
        var c = _vacuumCleaner.CleaningPlaneBounds;
        return CountingWindow(d, c);
    }

    /// <summary>The counting window of a cleaning-plane box <paramref name="c"/> over a dirt plane box <paramref name="d"/>.</summary>
    public static RectInt CountingWindow(Bounds d, Bounds c)
    {
        const int last = DirtPlaneTextureSize - 1;
        var a = (int)MathF.Ceiling(DirtPlaneTextureSize / MathF.Max(d.Size.X, 1e-6f));
        var b = (int)MathF.Ceiling(DirtPlaneTextureSize / MathF.Max(d.Size.Z, 1e-6f));
        var minX = Math.Clamp((int)((c.Min.X - d.Min.X) * a), 0, last);
        var maxX = Math.Clamp((int)((c.Max.X - d.Min.X) * a), 0, last);
        var minZ = Math.Clamp((int)((c.Min.Z - d.Min.Z) * b), 0, last);
        var maxZ = Math.Clamp((int)((c.Max.Z - d.Min.Z) * b), 0, last);
        return maxX > minX && maxZ > minZ ? RectInt.FromMinMax(minX, minZ, maxX, maxZ) : RectInt.Empty;
    }

    /// <summary>Counts the window under the cleaner: by an asynchronous read, or by switching to synchronous reads.</summary>
    public void UpdateTransparentPixelsNum()
    {
        var window = ComputeCountingWindow();
        var result = _renderDirtTextureHelper?.DirtCleaningRenderTexture;
        if (!_asyncGpuReadbackAvailable || result is null)
        {
            _capturePixelsSync = true;
            return;
        }
        var read = _freeReads.Count > 0 ? _freeReads.Pop() : new WindowRead(this);
        read.Window = window;
        ReadsInFlight++;
        AsyncGpuReadback.Request(result, read.Completed);
    }

    /// <summary>Before every render of the main camera: the synchronous count, once it is in use.</summary>
    public void OnMainCameraPreRender()
    {
        if (!_capturePixelsSync || _dirtTexture is null)
            return;
        var result = _renderDirtTextureHelper?.DirtCleaningRenderTexture;
        if (result is null)
            return;
        var window = ComputeCountingWindow();
        if (window.IsEmpty)
            return;
        var previous = RenderTexture.Active;
        RenderTexture.Active = result;
        // Only the window is read: that is all the scan looks at.
        _dirtTexture.ReadPixels(window, window.X, window.Y);
        RenderTexture.Active = previous;
        for (var z = window.Y; z < window.YMax; z++)
        {
            for (var x = window.X; x < window.XMax; x++)
                CountTexel(z * DirtPlaneTextureSize + x, _dirtTexture.GetPixel32(x, z).G);
        }
    }

    /// <summary>Marks every texel off the carpet as done and returns the number of carpet texels.</summary>
    // Per-texel loops are compiled optimized at once (ahead, on the warm-up thread): the quick first code would be
    // replaced in the middle of its first long loop, a frame's stop of a few milliseconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int GetOpaquePixelsCount()
    {
        var count = 0;
        var mask = _dirtMaskTexturePixels;
        for (var i = 0; i < _pixelsTransparency.Length; i++)
        {
            if (i >= mask.Length || mask[i].B != 0)
                _pixelsTransparency[i] = true;
            else
                count++;
        }
        return count;
    }

    /// <summary>
    /// World units round a stand-held lose part within which carpet texels are not counted: no cleaner's plane
    /// gets nearer than the rim of its nozzle or body without nudging the part off its stand.
    /// </summary>
    public const float StandReach = 0.12f;

    /// <summary>
    /// Marks as done the carpet texels under each lose part that stands on a fixed stand, and within
    /// <see cref="StandReach"/> of it; returns how many. Touching such a part drops it onto the carpet and loses
    /// the level, so what lies under it could never be cleaned (a box covers more than the 1 % a carpet may keep);
    /// nor could a small item lying there be swallowed, so such items are not waited for either.
    /// </summary>
    private int SetAsideTexelsUnderStands()
    {
        _standHeldParts.Clear();
        if (_dirtPlaneRenderer is null)
            return 0;
        var plane = _dirtPlaneRenderer.Bounds;
        var count = 0;
        foreach (var obj in _objectsOnCarpet)
        {
            if (obj == null || !HasFixedStand(obj) || obj.GetComponentInChildren<LoseObject>() is not { } lose)
                continue;
            Bounds? footprint = null;
            foreach (var collider in lose.GetComponentsInChildren<Collider>())
            {
                if (collider.IsTrigger)
                    continue;
                var b = collider.Bounds;
                if (footprint is { } f)
                    b.Encapsulate(f);
                footprint = b;
            }
            if (footprint is not { } part)
                continue;
            _standHeldParts.Add(part);
            count += SetAside(_pixelsTransparency, plane, part, StandReach);
        }
        return count;
    }

    /// <summary>True when a point lies under a lose part on a fixed stand or within <see cref="StandReach"/> of it (as set aside for this carpet).</summary>
    private bool NearStandHeldPart(Vector3 point)
    {
        foreach (var part in _standHeldParts)
        {
            var dx = MathF.Max(0f, MathF.Max(part.Min.X - point.X, point.X - part.Max.X));
            var dz = MathF.Max(0f, MathF.Max(part.Min.Z - point.Z, point.Z - part.Max.Z));
            if (dx * dx + dz * dz <= StandReach * StandReach)
                return true;
        }
        return false;
    }

    private bool HasFixedStand(GameObject obj)
    {
        foreach (var body in obj.GetComponentsInChildren<Rigidbody>())
        {
            if (body.GameObject.Layer == _fallObjectsLayer && body.IsKinematic)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Marks as done the texels of <paramref name="done"/> (a dirt texture over <paramref name="plane"/>) whose
    /// middles lie within <paramref name="reach"/> of <paramref name="footprint"/> on the ground; returns how many
    /// were not done before.
    /// </summary>
    public static int SetAside(bool[] done, Bounds plane, Bounds footprint, float reach)
    {
        var grown = Bounds.FromMinMax(footprint.Min - new Vector3(reach), footprint.Max + new Vector3(reach));
        var window = CountingWindow(plane, grown);
        if (window.IsEmpty)
            return 0;
        var a = MathF.Ceiling(DirtPlaneTextureSize / MathF.Max(plane.Size.X, 1e-6f));
        var b = MathF.Ceiling(DirtPlaneTextureSize / MathF.Max(plane.Size.Z, 1e-6f));
        var count = 0;
        for (var z = window.Y; z <= window.YMax; z++)
        {
            var wz = plane.Min.Z + (z + 0.5f) / b;
            var dz = MathF.Max(0f, MathF.Max(footprint.Min.Z - wz, wz - footprint.Max.Z));
            for (var x = window.X; x <= window.XMax; x++)
            {
                var wx = plane.Min.X + (x + 0.5f) / a;
                var dx = MathF.Max(0f, MathF.Max(footprint.Min.X - wx, wx - footprint.Max.X));
                var i = z * DirtPlaneTextureSize + x;
                if (dx * dx + dz * dz > reach * reach || done[i])
                    continue;
                done[i] = true;
                count++;
            }
        }
        return count;
    }

    /// <summary>Reads the whole mask once for the carpet.</summary>
    private void ReadMask()
    {
        var mask = _renderDirtTextureHelper?.DirtMaskRenderTexture;
        if (mask is null)
        {
            _dirtMaskTexturePixels = System.Array.Empty<Color32>();
            return;
        }
        var copy = new Texture2D(DirtPlaneTextureSize, DirtPlaneTextureSize, TextureFormat.RGB24, mipChain: false) { Name = "Dirt Mask Read-back" };
        var previous = RenderTexture.Active;
        RenderTexture.Active = mask;
        copy.ReadPixels(new RectInt(0, 0, DirtPlaneTextureSize, DirtPlaneTextureSize), 0, 0);
        RenderTexture.Active = previous;
        _dirtMaskTexturePixels = copy.GetPixels32();
        DestroyImmediate(copy);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ScanWindow(RectInt window, ReadOnlySpan<Color32> texels)
    {
        if (texels.Length < _pixelsTransparency.Length)
            return;
        for (var z = window.Y; z < window.YMax; z++)
        {
            var row = z * DirtPlaneTextureSize;
            var x = window.X;
            while (x < window.XMax)
            {
                // Most of a window was counted in earlier frames: skip eight counted texels at a time.
                if (x + 8 <= window.XMax && AllCounted(row + x))
                {
                    x += 8;
                    continue;
                }
                CountTexel(row + x, texels[row + x].G);
                x++;
            }
        }
    }

    private const ulong EightTrue = 0x0101010101010101UL;

    private bool AllCounted(int index) =>
        System.Runtime.CompilerServices.Unsafe.ReadUnaligned<ulong>(ref System.Runtime.CompilerServices.Unsafe.As<bool, byte>(ref _pixelsTransparency[index])) == EightTrue;

    private void CountTexel(int index, byte green)
    {
        if (_pixelsTransparency[index] || green < CleanedGreen)
            return;
        _pixelsTransparency[index] = true;
        _transparentPixelsNum++;
    }

    private void ReadCompleted(WindowRead read, AsyncGpuReadbackRequest request)
    {
        ReadsInFlight--;
        if (request.HasError)
        {
            if (_asyncGpuReadbackAvailable)
                Log.Warning("GameplayGameState: an asynchronous read failed; counting synchronously from now on.", this);
            _asyncGpuReadbackAvailable = false;
        }
        else
        {
            ScanWindow(read.Window, request.GetData());
        }
        _freeReads.Push(read);
    }

    /// <summary>
    /// The progress step: bar, haptics, swirl and floating texts; returns true when the carpet is done (more than
    /// 99 % clean with every small item that was there at the start swallowed).
    /// </summary>
    private bool UpdateProgress(int numOfSmallItems)
    {
        var cleaner = _vacuumCleaner!;
        var p = StartOpaquePixelsNum > 0 ? (float)_transparentPixelsNum / StartOpaquePixelsNum : 1f;
        var old = _gameplayScreen?.Progress ?? _shownProgress;
        var now = (float)Time.GameTime;
        if (now - _lastVibrationTime > VibrationMinInterval)
        {
            var pulsed = true;
            if ((int)(old * 100f) < (int)(p * 100f))
                Vibrate(HapticPulse.Light);
            else if (cleaner.WasCollision)
                Vibrate(HapticPulse.Medium);
            else if (cleaner.SmallElementErased)
                Vibrate(HapticPulse.Soft);
            else
                pulsed = false;
            if (pulsed)
                _lastVibrationTime = now;
        }
        cleaner.WasCollision = false;
        cleaner.SmallElementErased = false;
        ShowProgress(p);
        cleaner.CleanProgress = p;

        var a = cleaner.NumOfRemovedSmallElements < numOfSmallItems ? MathF.Min(p, 0.99f) : p;
        if (a > 0.99f)
        {
            ShowProgress(1f);
            _dirtPlane?.GameObject.SetActive(false);
            cleaner.Enabled = false;
            return true;
        }
        if ((int)(a / 0.2f) > (int)(old / 0.2f))
            ShowPoppingText(PercentText((int)(p * 100f) / 10 * 10), _poppingProgressText);
        else if ((int)(a / 0.33f) > (int)(old / 0.33f))
            ShowPoppingText(PraiseTexts[SharedRandom.Range(0, PraiseTexts.Length)], _poppingPraiseText);
        return false;
    }

    // "0%" to "100%" in tens, made once: a carpet pops five of them.
    private static readonly string?[] _percentTexts = new string?[11];

    private static string PercentText(int percent)
    {
        var tens = percent / 10;
        if (percent % 10 != 0 || tens < 0 || tens >= _percentTexts.Length)
            return string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        return _percentTexts[tens] ??= string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }

    /// <summary>One progress step with a given count, as the cleaning loop runs it (for tests).</summary>
    internal bool StepProgress(int transparentPixels, int startOpaquePixels, int numOfSmallItems)
    {
        _transparentPixelsNum = transparentPixels;
        StartOpaquePixelsNum = startOpaquePixels;
        return UpdateProgress(numOfSmallItems);
    }

    private void ShowProgress(float progress)
    {
        _shownProgress = progress;
        _gameplayScreen?.UpdateProgress(progress);
    }

    /// <summary>A floating text rising from the cleaner: a clone of the template placed over the cleaner on the UI canvas.</summary>
    public void ShowPoppingText(string text, Text? textUI)
    {
        // The latest texts only: the record is for tests and must not grow over a long run.
        if (ShownTexts.Count == ShownTextsKept)
            ShownTexts.RemoveAt(0);
        ShownTexts.Add(text);
        if (textUI is null)
            return;
        var clone = _floatingTexts.Take(textUI);
        clone.SetActive(true);
        var label = clone.GetComponent<Text>()!;
        var rect = clone.GetComponent<RectTransform>();
        if (_gameCamera is not null && _vacuumCleaner is not null && rect is not null)
        {
            // Over the cleaner on the canvas: the anchored position that puts the text's pivot at that screen point.
            var screen = _gameCamera.WorldToScreenPoint(_vacuumCleaner.FloatingTextStartPosition);
            // Kept inside the screen, so a text over a cleaner at the edge can still be read.
            var half = rect.SizeDelta.X * 0.5f * (_mainUICanvas?.ScaleFactor ?? 1f);
            var x = Math.Clamp(screen.X, half, MathF.Max(half, Screen.Width - half));
            rect.AnchoredPosition = RectTransformUtility.ScreenPointToAnchoredPosition(rect, new System.Numerics.Vector2(x, screen.Y));
            StartBelowHud(rect);
            StartBelowLastText(rect);
        }
        label.Value = UiTexts.Get(text);
        label.Color = Color.White;
        if (rect is not null)
        {
            // Pops in: starts small and overshoots a little to its size.
            rect.Transform.LocalScale = new System.Numerics.Vector3(FloatingTextPopScale);
            rect.Transform.TweenScale(System.Numerics.Vector3.One, FloatingTextPopTime).SetEase(Ease.OutBack);
            rect.TweenAnchorPosY(rect.AnchoredPosition.Y + FloatingTextRise, FloatingTextTime).SetEase(Ease.InOutQuad);
        }
        label.TweenFade(0f, FloatingTextTime).SetEase(Ease.InQuad).OnComplete(_returnFloatingText ??= _floatingTexts.Return, clone);
        _lastFloatingText = rect;
    }

    // Made once: every floating text hands itself back through it when it has faded.
    private Action<object?>? _returnFloatingText;

    /// <summary>A text that would rise into the level header starts lower, so that it ends its rise just under it.</summary>
    private void StartBelowHud(RectTransform rect)
    {
        var header = _gameplayScreen?.LevelInfoUIGroup.Panel;
        if (header is null || !header.GameObject.ActiveInHierarchy)
            return;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        header.GetWorldCorners(corners);
        var headerBottom = MathF.Min(corners[0].Y, corners[3].Y);
        rect.GetWorldCorners(corners);
        var top = MathF.Max(corners[1].Y, corners[2].Y);
        var height = top - MathF.Min(corners[0].Y, corners[3].Y);
        if (rect.Rect.Height <= 0 || height <= 0)
            return;
        // Screen pixels per canvas unit, from the text's own box.
        var scale = height / rect.Rect.Height;
        var room = (headerBottom - top) / scale - FloatingTextHudMargin;
        if (room < FloatingTextRise)
            rect.AnchoredPosition -= new System.Numerics.Vector2(0f, FloatingTextRise - room);
    }

    private const float FloatingTextRise = 80f;
    private const float FloatingTextTime = 0.9f;
    private const float FloatingTextPopTime = 0.25f;
    private const float FloatingTextPopScale = 0.55f;
    private const float FloatingTextHudMargin = 8f;

    private RectTransform? _lastFloatingText;

    /// <summary>
    /// A text that pops while the one before is still close above the cleaner starts just under it instead of on
    /// top of it; both rise alike and the older one pulls ahead, so they never overlap.
    /// </summary>
    private void StartBelowLastText(RectTransform rect)
    {
        var last = _lastFloatingText;
        if (last is null || last == rect || !last.GameObject.ActiveInHierarchy || last.Transform.Parent != rect.Transform.Parent)
            return;
        var p = rect.AnchoredPosition;
        var q = last.AnchoredPosition;
        var gap = (rect.SizeDelta.Y + last.SizeDelta.Y) * 0.5f;
        if (MathF.Abs(p.X - q.X) < (rect.SizeDelta.X + last.SizeDelta.X) * 0.5f && p.Y > q.Y - gap)
            rect.AnchoredPosition = p with { Y = q.Y - gap };
    }

    private readonly FloatingTextPool _floatingTexts = new();

    /// <summary>An asynchronous read's completion, holding the window computed when it was requested.</summary>
    private sealed class WindowRead
    {
        private readonly GameplayGameState _owner;

        public WindowRead(GameplayGameState owner)
        {
            _owner = owner;
            Completed = request => _owner.ReadCompleted(this, request);
        }

        public RectInt Window;

        public Action<AsyncGpuReadbackRequest> Completed { get; }
    }
}
