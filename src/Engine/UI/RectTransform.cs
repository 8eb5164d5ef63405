using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI element, next to the object's <see cref="Engine.Transform"/>. Its size and the reference
/// point of its anchored position come from the parent's rectangle: the anchors are fractions of the parent's
/// rectangle, the size delta is what is added to the anchored span, and the pivot is the point of this rectangle
/// (in fractions of its size) that sits at the anchored position. Rotation and scale are the Transform's.
/// <para>
/// The anchored position is the source of truth for the x and y of the Transform's local position; when code
/// moves the Transform directly (a tween of the position, re-parenting that keeps the world position), the change
/// is taken over the next time the layout is read.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _written;
    private bool _hasWritten;
    private Transform? _cachedParentTransform;
    private RectTransform? _cachedParent;
    private Canvas? _canvasHere;
    private bool _canvasLooked;

    /// <summary>Normalized position in the parent's rectangle of the lower-left anchor.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    /// <summary>Normalized position in the parent's rectangle of the upper-right anchor.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>Normalized point of this rectangle around which it is placed, rotated and scaled.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Write();
        }
    }

    /// <summary>The anchored position with the Transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            var p = AnchoredPosition;
            return new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var local = Transform.LocalPosition;
            if (local.Z != value.Z)
                Transform.LocalPosition = new Vector3(local.X, local.Y, value.Z);
        }
    }

    /// <summary>Size minus the anchored span of the parent: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in this element's own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot * size, size);
        }
    }

    public Vector2 Size => ComputeSize();

    /// <summary>The parent element, or null when the parent has no rectangle (or there is no parent).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (!ReferenceEquals(parent, _cachedParentTransform) || (_cachedParent is not null && _cachedParent.IsDestroyed))
            {
                _cachedParentTransform = parent;
                _cachedParent = parent?.GameObject.GetComponent<RectTransform>();
            }
            return _cachedParent;
        }
    }

    /// <summary>Anchors and offsets that make this element fill its parent exactly.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRectOrEmpty().Size;
        var d = _sizeDelta;
        if (axis == 0)
            d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Corners in world space (screen pixels for screen-space canvases): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Corners in the local space of the root canvas (reference units when a scaler is used), same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetCanvasCorners(Span<Vector3> corners)
    {
        GetWorldCorners(corners);
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null)
            return;
        var inverse = canvas.Transform.WorldToLocalMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], inverse);
    }

    /// <summary>Local-to-world matrix after bringing this element and its ancestors up to date.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            SyncChain();
            return Transform.LocalToWorldMatrix;
        }
    }

    /// <summary>Brings this element's and its ancestors' Transforms in line with their layout.</summary>
    public void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    internal Rect ParentRectOrEmpty() => ParentRect?.Rect ?? default;

    private Vector2 ComputeSize()
    {
        var canvas = RootCanvasHere();
        if (canvas is not null)
            return canvas.RootSize;
        var parentSize = ParentRectOrEmpty().Size;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>The canvas on this object when it is a root canvas (whose size follows the screen).</summary>
    private Canvas? RootCanvasHere()
    {
        if (!_canvasLooked || (_canvasHere is not null && _canvasHere.IsDestroyed))
        {
            _canvasHere = GameObject.GetComponent<Canvas>();
            _canvasLooked = true;
        }
        return _canvasHere is not null && _canvasHere.IsRootCanvas ? _canvasHere : null;
    }

    internal void ForgetCanvas() => _canvasLooked = false;

    private Vector2 AnchorReference()
    {
        var parent = ParentRectOrEmpty();
        return parent.PointAt(_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    /// <summary>Takes over a move made through the Transform, then writes the layout position.</summary>
    internal void Sync()
    {
        var canvas = RootCanvasHere();
        if (canvas is not null)
        {
            canvas.RefreshRoot();
            return;
        }
        // A root canvas above places itself lazily; make sure it has before reading our Transform.
        ParentRect?.RootCanvasHere()?.RefreshRoot();
        var local = Transform.LocalPosition;
        var reference = AnchorReference();
        if (_hasWritten && (local.X != _written.X || local.Y != _written.Y))
            _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        WriteWith(reference);
    }

    private void Write() => WriteWith(AnchorReference());

    private void WriteWith(Vector2 reference)
    {
        var target = reference + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        _written = target;
        _hasWritten = true;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        Sync();
        field = value;
        Write();
    }

    private protected override void ResetAfterClone()
    {
        _cachedParent = null;
        _cachedParentTransform = null;
        _canvasHere = null;
        _canvasLooked = false;
    }
}
