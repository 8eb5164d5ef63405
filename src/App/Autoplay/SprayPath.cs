using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Where a scripted player points the foam: a point that runs along rows across the carpet, from the far edge to
/// the near one and back between the rows of the pass before, each row cut to where the carpet lies (found by
/// looking down on its collider), so round and oval carpets are sprayed as well as square ones.
/// </summary>
internal sealed class SprayPath
{
    /// <summary>World units between two rows of one pass (each later pass runs between them).</summary>
    public const float RowSpacing = 0.5f;

    /// <summary>How far inside the carpet's edge the rows keep.</summary>
    public const float Inset = 0.25f;

    private readonly List<Vector3> _points = new();
    private int _next;

    /// <summary>The point aimed at now.</summary>
    public Vector3 Aim { get; private set; }

    public bool IsPlanned => _points.Count > 0;

    public void Clear()
    {
        _points.Clear();
        _next = 0;
    }

    /// <summary>Lays the rows over <paramref name="carpet"/> and starts at the first.</summary>
    public void Plan(Carpet carpet)
    {
        Clear();
        var bounds = carpet.CarpetBounds;
        var height = bounds.Max.Y;
        var mask = Layers.Mask(Layers.CarpetCollider);
        for (var pass = 0; pass < 2; pass++)
        {
            var forward = true;
            for (var z = bounds.Max.Z - Inset - pass * RowSpacing * 0.5f; z >= bounds.Min.Z + Inset; z -= RowSpacing)
            {
                float? first = null, last = null;
                for (var x = bounds.Min.X; x <= bounds.Max.X; x += 0.05f)
                {
                    if (!Physics.Raycast(new Vector3(x, height + 2f, z), -Vector3.UnitY, out _, 4f, mask, QueryTriggerInteraction.Ignore))
                        continue;
                    first ??= x;
                    last = x;
                }
                if (first is not { } a || last is not { } b || b - a < 2f * Inset)
                    continue;
                var left = new Vector3(a + Inset, height, z);
                var right = new Vector3(b - Inset, height, z);
                _points.Add(forward ? left : right);
                _points.Add(forward ? right : left);
                forward = !forward;
            }
        }
        if (_points.Count == 0)
            _points.Add(bounds.Center with { Y = height });
        Aim = _points[0];
        _next = 1 % _points.Count;
    }

    /// <summary>Moves the aim on by <paramref name="step"/> world units along the rows (round again after the last).</summary>
    public Vector3 Advance(float step)
    {
        while (step > 0f && _points.Count > 1)
        {
            var to = _points[_next] - Aim;
            var length = to.Length();
            if (length > step)
            {
                Aim += to * (step / length);
                break;
            }
            Aim = _points[_next];
            step -= length;
            _next = (_next + 1) % _points.Count;
        }
        return Aim;
    }
}
