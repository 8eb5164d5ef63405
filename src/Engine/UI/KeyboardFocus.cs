using System.Numerics;

namespace Engine;

/// <summary>
/// Buttons and sliders reached from the keyboard: Tab walks every one that a tap could reach now, in reading order
/// (rows top to bottom, left to right in a row), the arrow keys move to the nearest one that way, Enter or Space
/// presses a focused button as a tap would, and left and right move a focused slider a tenth of its range. One counts
/// only where a tap on its middle would land on it, so a window's blocker keeps the focus inside the window. The focus shows only once Tab or an arrow has moved it (Enter and Space then
/// press; before that they are left to the game), and a tap with the pointer hides it again; presses come from the engine's keys, so a replay moves the focus the same way.
/// </summary>
public sealed class KeyboardFocus : IEngineSystem
{
    private const float RowTolerance = 8f;
    private const float SliderStep = 0.1f;
    private static readonly Comparer<(Behaviour Target, Vector2 Centre)> _byX = Comparer<(Behaviour Target, Vector2 Centre)>.Create(static (a, b) => a.Centre.X.CompareTo(b.Centre.X));

    private readonly List<UiDrawItem> _drawList = new();
    private readonly List<(Behaviour Target, Vector2 Centre)> _candidates = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _extents = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private Behaviour? _focused;

    public static KeyboardFocus Instance => EngineLoop.Current.GetSystem<KeyboardFocus>();

    /// <summary>The focused button or slider while the focus shows, else null.</summary>
    public Behaviour? Focused => _focused is { } target && !target.IsDestroyed && target.IsActiveAndEnabled && IsInteractable(target) ? target : null;

    private static bool IsInteractable(Behaviour target) => target switch
    {
        Button button => button.IsInteractable(),
        Slider slider => slider.Interactable && CanvasGroup.AllowsInteraction(slider.Transform),
        _ => false,
    };

    public void Install(EngineLoop loop)
    {
        // After the keys are latched and the pointer has been processed, before behaviours update.
        loop.AddHook(FramePhase.Input, Step, order: HookOrder.KeyboardFocus);
    }

    private void Step()
    {
        if (PointerInput.Instance.WasPressedThisFrame)
            _focused = null;
        var keys = KeyboardInput.Instance;
        if ((keys.PressedThisFrameMask & _navigationKeys) == 0 || (_focused is null && (keys.PressedThisFrameMask & _movingKeys) == 0))
            return;
        CollectCandidates();
        if (_candidates.Count == 0)
        {
            _focused = null;
            return;
        }
        var current = _candidates.FindIndex(c => ReferenceEquals(c.Target, _focused));
        if (current >= 0 && (keys.WasPressedThisFrame(Key.Enter) || keys.WasPressedThisFrame(Key.Space)))
        {
            if (_candidates[current].Target is Button button)
                button.Press();
            return;
        }
        if (current >= 0 && _candidates[current].Target is Slider slider && (keys.WasPressedThisFrame(Key.Left) || keys.WasPressedThisFrame(Key.Right)))
        {
            var step = keys.WasPressedThisFrame(Key.Right) ? SliderStep : -SliderStep;
            slider.NormalizedValue = Math.Clamp(MathF.Round((slider.NormalizedValue + step) / SliderStep) * SliderStep, 0f, 1f);
            return;
        }
        if (keys.WasPressedThisFrame(Key.Tab))
            _focused = _candidates[current < 0 ? 0 : (current + 1) % _candidates.Count].Target;
        else if (current < 0 && Direction(keys) is not null)
            _focused = _candidates[0].Target;
        else if (Direction(keys) is { } direction)
            _focused = Nearest(current, direction) ?? _focused;
    }

    private static readonly uint _movingKeys =
        KeySource.Bit(Key.Tab) | KeySource.Bit(Key.Up) | KeySource.Bit(Key.Down) | KeySource.Bit(Key.Left) | KeySource.Bit(Key.Right);

    private static readonly uint _navigationKeys =
        KeySource.Bit(Key.Tab) | KeySource.Bit(Key.Up) | KeySource.Bit(Key.Down) | KeySource.Bit(Key.Left)
        | KeySource.Bit(Key.Right) | KeySource.Bit(Key.Enter) | KeySource.Bit(Key.Space);

    // Screen points have y up.
    private static Vector2? Direction(KeyboardInput keys) =>
        keys.WasPressedThisFrame(Key.Up) ? new Vector2(0, 1)
        : keys.WasPressedThisFrame(Key.Down) ? new Vector2(0, -1)
        : keys.WasPressedThisFrame(Key.Left) ? new Vector2(-1, 0)
        : keys.WasPressedThisFrame(Key.Right) ? new Vector2(1, 0)
        : null;

    /// <summary>
    /// The candidate that way from the current one: the nearest of those in line with it (overlapping it across the
    /// way), else the nearest by distance along the way and twice the distance across.
    /// </summary>
    private Behaviour? Nearest(int current, Vector2 direction)
    {
        var from = _candidates[current].Centre;
        var (fromMin, fromMax) = _extents[current];
        Behaviour? inLine = null, slanted = null;
        float inLineAlong = float.MaxValue, slantedScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var offset = _candidates[i].Centre - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var (min, max) = _extents[i];
            var overlaps = direction.X == 0 ? min.X < fromMax.X && max.X > fromMin.X : min.Y < fromMax.Y && max.Y > fromMin.Y;
            if (overlaps && along < inLineAlong)
                (inLine, inLineAlong) = (_candidates[i].Target, along);
            if (along + 2f * across < slantedScore)
                (slanted, slantedScore) = (_candidates[i].Target, along + 2f * across);
        }
        return inLine ?? slanted;
    }

    private static Behaviour? TargetOf(GameObject? hit) =>
        (Behaviour?)PointerInput.FindHandler<Button>(hit) ?? PointerInput.FindHandler<Slider>(hit);

    /// <summary>Every interactable button or slider a tap on its middle would reach, in reading order.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        var pointer = PointerInput.Instance;
        UiSystem.Instance.CollectDrawList(_drawList);
        foreach (var item in _drawList)
        {
            if (TargetOf(item.Graphic.GameObject) is not { } target || !IsInteractable(target)
                || _candidates.Exists(c => ReferenceEquals(c.Target, target)))
                continue;
            target.GameObject.GetOrAddRectTransform().GetWorldCorners(_corners);
            var centre = RectTransformUtility.WorldToScreenPoint((_corners[0] + _corners[2]) / 2f);
            if (centre.X < 0 || centre.Y < 0 || centre.X > Screen.Width || centre.Y > Screen.Height)
                continue;
            if (ReferenceEquals(TargetOf(pointer.RaycastTopmost(centre)), target))
                _candidates.Add((target, centre));
        }
        SortIntoRows();
        _extents.Clear();
        foreach (var (target, _) in _candidates)
        {
            target.GameObject.GetOrAddRectTransform().GetWorldCorners(_corners);
            _extents.Add((new Vector2(MathF.Min(_corners[0].X, _corners[2].X), MathF.Min(_corners[0].Y, _corners[2].Y)),
                new Vector2(MathF.Max(_corners[0].X, _corners[2].X), MathF.Max(_corners[0].Y, _corners[2].Y))));
        }
    }

    private void SortIntoRows()
    {
        // Top first; centres within a few pixels of height of a row's first share its row, left to right.
        _candidates.Sort(static (a, b) => b.Centre.Y.CompareTo(a.Centre.Y));
        for (var rowStart = 0; rowStart < _candidates.Count;)
        {
            var rowEnd = rowStart + 1;
            while (rowEnd < _candidates.Count && _candidates[rowStart].Centre.Y - _candidates[rowEnd].Centre.Y <= RowTolerance)
                rowEnd++;
            _candidates.Sort(rowStart, rowEnd - rowStart, _byX);
            rowStart = rowEnd;
        }
    }
}
