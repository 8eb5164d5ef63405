namespace Engine;

/// <summary>Which pairs of layers collide. Every pair collides until told otherwise; the matrix is symmetric.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] _masks = new int[Layers.Count];

    public LayerCollisionMatrix() => Array.Fill(_masks, ~0);

    public bool Collides(int a, int b) => (uint)a < Layers.Count && (uint)b < Layers.Count && (_masks[a] & (1 << b)) != 0;

    public void SetIgnore(int a, int b, bool ignore)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Error($"Physics.IgnoreLayerCollision: layers {a} and {b} must be within 0..{Layers.Count - 1}.");
            return;
        }
        if (ignore)
        {
            _masks[a] &= ~(1 << b);
            _masks[b] &= ~(1 << a);
        }
        else
        {
            _masks[a] |= 1 << b;
            _masks[b] |= 1 << a;
        }
    }

    /// <summary>The layers a layer collides with, as a bit mask.</summary>
    public int MaskFor(int layer) => (uint)layer < Layers.Count ? _masks[layer] : 0;
}
