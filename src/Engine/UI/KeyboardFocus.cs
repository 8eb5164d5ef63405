using System.Numerics;

namespace Engine;

/// <summary>
/// Buttons reached from the keyboard: Tab walks every button that a tap could reach now, in reading order (rows top to
/// bottom, left to right in a row), the arrow keys move to the nearest one that way, and Enter or Space presses the
/// focused one as a tap would. A button counts only where a tap on its middle would land on it, so a window's blocker
/// keeps the focus inside the window. The focus shows only once Tab or an arrow has moved it (Enter and Space then
/// press; before that they are left to the game), and a tap with the pointer hides it again; presses come from the engine's keys, so a replay moves the focus the same way.
/// </summary>
public sealed class KeyboardFocus : IEngineSystem
{
    private const float RowTolerance = 8f;
    private static readonly Comparer<(Button Button, Vector2 Centre)> _byX = Comparer<(Button Button, Vector2 Centre)>.Create(static (a, b) => a.Centre.X.CompareTo(b.Centre.X));

    private readonly List<UiDrawItem> _drawList = new();
    private readonly List<(Button Button, Vector2 Centre)> _candidates = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private Button? _focused;

    public static KeyboardFocus Instance => EngineLoop.Current.GetSystem<KeyboardFocus>();

    /// <summary>The focused button while the focus shows, else null.</summary>
    public Button? Focused => _focused is { } button && !button.IsDestroyed && button.IsActive() && button.IsInteractable() ? button : null;

    public void Install(EngineLoop loop)
    {
        // After the keys are latched and the pointer has been processed, before behaviours update.
        loop.AddHook(FramePhase.Input, Step, order: 100);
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
        var current = _candidates.FindIndex(c => ReferenceEquals(c.Button, _focused));
        if (current >= 0 && (keys.WasPressedThisFrame(Key.Enter) || keys.WasPressedThisFrame(Key.Space)))
        {
            _candidates[current].Button.Press();
            return;
        }
        if (keys.WasPressedThisFrame(Key.Tab))
            _focused = _candidates[current < 0 ? 0 : (current + 1) % _candidates.Count].Button;
        else if (current < 0 && Direction(keys) is not null)
            _focused = _candidates[0].Button;
        else if (Direction(keys) is { } direction)
            _focused = Nearest(_candidates[current].Centre, direction) ?? _focused;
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

    /// <summary>The candidate nearest to <paramref name="from"/> that lies that way, straight lines before slanted ones.</summary>
    private Button? Nearest(Vector2 from, Vector2 direction)
    {
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var (button, centre) in _candidates)
        {
            var offset = centre - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
                (best, bestScore) = (button, score);
        }
        return best;
    }

    /// <summary>Every interactable button a tap on its middle would reach, in reading order.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        var pointer = PointerInput.Instance;
        UiSystem.Instance.CollectDrawList(_drawList);
        foreach (var item in _drawList)
        {
            if (PointerInput.FindHandler<Button>(item.Graphic.GameObject) is not { } button || !button.IsInteractable()
                || _candidates.Exists(c => ReferenceEquals(c.Button, button)))
                continue;
            button.RectTransform.GetWorldCorners(_corners);
            var centre = RectTransformUtility.WorldToScreenPoint((_corners[0] + _corners[2]) / 2f);
            if (centre.X < 0 || centre.Y < 0 || centre.X > Screen.Width || centre.Y > Screen.Height)
                continue;
            if (ReferenceEquals(PointerInput.FindHandler<Button>(pointer.RaycastTopmost(centre)), button))
                _candidates.Add((button, centre));
        }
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
