using System.Numerics;
using Engine;

/// <summary>
/// A sprite the player paints with the finger. It works on a private copy of the sprite's texture and paints a
/// disc of <see cref="_paintColor"/> wherever the finger presses or drags from a press on it (needs a collider and
/// a physics raycaster on the camera), but only where the sprite is not fully transparent nearby. Pointer
/// positions are taken on the sprite's plane, so a perspective camera works as well as a flat one.
/// </summary>
public sealed class PaintingTexture : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>A drag step longer than this (world units) is filled in with points ...</summary>
    public const float LongStep = 0.1f;

    /// <summary>... about this far apart.</summary>
    public const float FillSpacing = 0.08f;

    /// <summary>Editor-set: the brush radius in texels.</summary>
    public int _radius = 10;

    /// <summary>Editor-set: the paint.</summary>
    public Color _paintColor = Color.White;

    /// <summary>Editor-set (nothing reads it).</summary>
    public float _percent;

    /// <summary>Editor-set: seconds of the fade-out; 0.5 when not above 0.</summary>
    public float _timeFade = 0.5f;

    public Vector2 lastPoint;
    public Vector2 currentPoint;
    public Camera? mainCam;

    private SpriteRenderer? _spriteRenderer;
    private Texture2D? _texture;
    private Vector2 _mouseClickPosition;
    private Vector2 _size;
    private float _left;
    private float _right;
    private float _top;
    private float _bottom;
    private int _x;
    private int _y;
    private int _startX;
    private int _startY;
    private int _finishX;
    private int _finishY;
    private int _currentResultPixels;
    private int _countResultPixels;
    private bool _enabledOnce;

    /// <summary>Texels painted so far (a texel painted twice counts twice).</summary>
    public int CurrentResultPixels => _currentResultPixels;

    /// <summary>Texels of the sprite that are not fully transparent.</summary>
    public int CountResultPixels => _countResultPixels;

    /// <summary>The private copy being painted.</summary>
    public Texture2D? PaintedTexture => _texture;

    public Vector2 LastPaintedPosition => _mouseClickPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!TryWorldPoint(eventData.Position, out var point))
            return;
        currentPoint = lastPoint = point;
        ChangeTexture(point);
        _texture?.Apply();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!TryWorldPoint(eventData.Position, out currentPoint))
            return;
        DragTo(currentPoint);
    }

    /// <summary>The drag step from <see cref="lastPoint"/> to <paramref name="point"/>: long steps are filled in.</summary>
    public void DragTo(Vector2 point)
    {
        currentPoint = point;
        var distance = Vector2.Distance(lastPoint, currentPoint);
        if (distance > LongStep)
        {
            var n = distance / FillSpacing;
            for (var b = 0; b < n; b++)
                ChangeTexture(Vector2.Lerp(lastPoint, currentPoint, b / n));
        }
        else
        {
            ChangeTexture(currentPoint);
        }
        lastPoint = currentPoint;
        _texture?.Apply();
    }

    public void ChangeTexture(Vector2 position)
    {
        if (_texture is null)
            return;
        SpriteSize();
        _mouseClickPosition = position;
        _x = (int)Math.Round(_size.X / (_right - _left) * (position.X - _left), MidpointRounding.ToEven) - 1;
        _y = (int)Math.Round(_size.Y / (_top - _bottom) * (position.Y - _bottom), MidpointRounding.ToEven) - 1;
        var reach = _radius / 2;
        if (_x < -reach || _y < -reach || _x > _size.X || _y > _size.Y)
            return;
        if (ChekColorOfGroupPixels())
            ChangeGroupPixels();
    }

    /// <summary>Whether any texel of the square around the brush centre is not fully transparent.</summary>
    public bool ChekColorOfGroupPixels()
    {
        var texture = _texture!;
        _startX = Math.Max(0, _x - _radius);
        _startY = Math.Max(0, _y - _radius);
        _finishX = Math.Min(texture.Width, _x + _radius);
        _finishY = Math.Min(texture.Height, _y + _radius);
        for (var i = _startX; i < _finishX; i++)
        {
            for (var j = _startY; j < _finishY; j++)
            {
                if (texture.GetPixel32(i, j).A > 0)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Paints the texels of the square that lie within the brush's disc.</summary>
    public void ChangeGroupPixels()
    {
        var texture = _texture!;
        var r2 = (float)_radius * _radius;
        for (var i = _startX; i < _finishX; i++)
        {
            for (var j = _startY; j < _finishY; j++)
            {
                float dx = i - _x, dy = j - _y;
                if (dx * dx / r2 + dy * dy / r2 <= 1f)
                {
                    texture.SetPixel(i, j, _paintColor);
                    _currentResultPixels++;
                }
            }
        }
    }

    /// <summary>True when the colour is neither the paint nor fully transparent.</summary>
    public bool ChekColorOfPixel(Color color) => color != _paintColor && color.A != 0f;

    /// <summary>Fades the sprite out over <see cref="_timeFade"/> seconds.</summary>
    public void HideTexture()
    {
        if (_timeFade <= 0f)
            _timeFade = 0.5f;
        var renderer = _spriteRenderer;
        if (renderer == null)
            return;
        Tweens.ToAlpha(() => renderer.Color, c => renderer.Color = c, 0f, _timeFade);
    }

    /// <summary>Starts over from a fresh copy of <paramref name="sprite"/> (a new picture to paint).</summary>
    public void ResetTo(Sprite sprite)
    {
        if (_spriteRenderer == null)
            _spriteRenderer = GetComponent<SpriteRenderer>();
        if (_spriteRenderer == null)
            return;
        _spriteRenderer.Sprite = sprite;
        _spriteRenderer.Color = Color.White;
        _currentResultPixels = 0;
        CreateNewTexture();
        SpriteSize();
    }

    protected override void OnEnable()
    {
        if (_enabledOnce)
            return;
        _enabledOnce = true;
        mainCam = Camera.Main;
        _spriteRenderer = GetComponent<SpriteRenderer>();
        CreateNewTexture();
        SpriteSize();
    }

    protected override void OnDestroy()
    {
        if (_texture is not null)
            DestroyImmediate(_texture);
    }

    private void CreateNewTexture()
    {
        if (_spriteRenderer?.Sprite is not { Texture: Texture2D source } sprite)
            return;
        var previous = _texture;
        _texture = new Texture2D(source.Width, source.Height) { Name = source.Name + " (painted)" };
        _texture.SetPixels32(source.GetPixels32());
        _size = new Vector2(source.Width, source.Height);
        _spriteRenderer.Sprite = new Sprite(_texture, new RectInt(0, 0, source.Width, source.Height), new Vector2(0.5f, 0.5f), sprite.PixelsPerUnit);
        _countResultPixels = 0;
        foreach (var texel in source.GetPixels32())
        {
            if (texel.A > 0)
                _countResultPixels++;
        }
        _texture.Apply();
        if (previous is not null)
            DestroyImmediate(previous);
    }

    private void SpriteSize()
    {
        if (_spriteRenderer?.Sprite is not { } sprite)
            return;
        var p = Transform.Position;
        var v = sprite.Pivot * new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        var u = sprite.PixelsPerUnit;
        var k = Transform.LossyScale;
        _left = p.X - v.X / u * k.X;
        _right = p.X + v.X / u * k.X;
        _top = p.Y + v.Y / u * k.Y;
        _bottom = p.Y - v.Y / u * k.Y;
    }

    /// <summary>The point of the sprite's plane under a screen position, seen from the main camera.</summary>
    private bool TryWorldPoint(Vector2 screen, out Vector2 point)
    {
        point = default;
        var camera = mainCam != null ? mainCam : Camera.Main;
        if (camera is null)
            return false;
        camera.ScreenPointToRay(screen, out var origin, out var direction);
        var normal = Transform.Forward;
        var facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
            return false;
        var hit = origin + direction * (Vector3.Dot(Transform.Position - origin, normal) / facing);
        point = new Vector2(hit.X, hit.Y);
        return true;
    }
}
