using System.Runtime.InteropServices;
using Engine;

// Stamping the brush along a stroke: into the mask (one committed change per stroke segment) and into the grid.
public sealed partial class MolbertScratching
{
    private readonly List<RectInt> _stamps = new();

    /// <summary>Stamps the brush along the segment into the mask and the grid, as one change of the mask.</summary>
    public void DrawBrushLine(int x1, int y1, int x2, int y2)
    {
        _stamps.Clear();
        DrawLine(x1, y1, x2, y2);
        if (_maskRt is not null && _brush is not null && _stamps.Count > 0)
            Graphics.DrawTexture(_maskRt, CollectionsMarshal.AsSpan(_stamps), _brush, _brushMat);
        _stamps.Clear();
    }

    /// <summary>
    /// Stamps at every point of the digital straight line between the ends, both included: Bresenham's walk along
    /// the longer axis, from the end with the smaller coordinate on that axis.
    /// </summary>
    public void DrawLine(int x1, int y1, int x2, int y2)
    {
        var steep = Math.Abs(y2 - y1) > Math.Abs(x2 - x1);
        if (steep)
        {
            (x1, y1) = (y1, x1);
            (x2, y2) = (y2, x2);
        }
        if (x1 > x2)
        {
            (x1, x2) = (x2, x1);
            (y1, y2) = (y2, y1);
        }
        var dx = x2 - x1;
        var dy = Math.Abs(y2 - y1);
        var error = dx / 2;
        var yStep = y1 < y2 ? 1 : -1;
        var y = y1;
        for (var x = x1; x <= x2; x++)
        {
            if (steep)
                DrawBrush(y, x);
            else
                DrawBrush(x, y);
            error -= dy;
            if (error < 0)
            {
                y += yStep;
                error += dx;
            }
        }
    }

    /// <summary>
    /// One stamp centred on a grid cell. The mask's rows run bottom-up like the grid's, so the stamp covers the
    /// cells around (x, y) directly.
    /// </summary>
    public void DrawBrush(int x, int y)
    {
        _stamps.Add(new RectInt(x - BrushRadius, y - BrushRadius, BrushDiameter, BrushDiameter));
        ApplyBrushToPixels(x, y, ApplyPixelBrushRadius);
    }

    /// <summary>Clears the filled disc of radius <paramref name="r"/> traced by the midpoint circle algorithm.</summary>
    public void ApplyBrushToPixels(int x0, int y0, int r)
    {
        var radius = r;
        var i = 0;
        var decision = 1 - radius;
        while (radius >= i)
        {
            ClearRow(y0 + i, x0 - radius, x0 + radius);
            ClearRow(y0 - i, x0 - radius, x0 + radius);
            ClearRow(y0 + radius, x0 - i, x0 + i);
            ClearRow(y0 - radius, x0 - i, x0 + i);
            i++;
            if (decision < 0)
            {
                decision += 2 * i + 1;
            }
            else
            {
                radius--;
                decision += 2 * (i - radius) + 1;
            }
        }
    }

    /// <summary>A cell still counted as blot becomes clear; cells outside the grid or already faint are left alone.</summary>
    public void ClearPixel(int x, int y)
    {
        if ((uint)x >= (uint)_texWidth || (uint)y >= (uint)_texHeight)
            return;
        if (_pixels[x, y] <= ColorBreakThrough)
            return;
        _pixels[x, y] = 0;
        _currentFilledPixels--;
        CheckFinishDraw();
    }

    public void CheckFinishDraw()
    {
        if (_finishRaised || _initialFilledPixels == 0 || (float)_currentFilledPixels / _initialFilledPixels >= FinishShare)
            return;
        _finishRaised = true;
        FinishClear?.Invoke();
    }

    private void ClearRow(int y, int fromX, int toX)
    {
        for (var x = fromX; x <= toX; x++)
            ClearPixel(x, y);
    }
}
