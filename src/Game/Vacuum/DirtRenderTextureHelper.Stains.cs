using Engine;

/// <summary>Painting the stains of a level into the stains texture.</summary>
public sealed partial class DirtRenderTextureHelper
{
    public const int StainSetCount = 7;

    /// <summary>Resource folder of a stain set ({0} is the set number, 1 to 7).</summary>
    public const string StainSetFolderFormat = "StainsTextures/new_stains/{0}/";

    private static readonly Color32 _noStain = new(255, 255, 255, 0);

    /// <summary>
    /// Paints <paramref name="stainsNum"/> stains of one random set, in a random order, along a diagonal from the
    /// lower left of the texture; where stains overlap they blend by the over operator.
    /// </summary>
    public void RenderStains(int stainsNum)
    {
        CreateTextures();
        var set = SharedRandom.Range(1, StainSetCount + 1);
        var stains = LoadStainSet(set);
        if (stains.Length < stainsNum)
            Log.Error($"DirtRenderTextureHelper: stain set {set} holds {stains.Length} stains, fewer than the {stainsNum} asked for.", this);

        var target = _stainsTargetTexture!;
        var texels = new Color32[TextureSize * TextureSize];
        Array.Fill(texels, _noStain);

        var order = new (float Key, Texture2D Stain)[stains.Length];
        for (var i = 0; i < stains.Length; i++)
            order[i] = (SharedRandom.Value, stains[i]);
        // A stable sort by key, so equal keys keep the set's order.
        var shuffled = order.OrderBy(o => o.Key).Select(o => o.Stain).ToArray();

        int x = 250, y = 250;
        for (var i = 0; i < stainsNum && i < shuffled.Length; i++)
        {
            var stain = shuffled[i];
            int w = stain.Width, h = stain.Height;
            if (x > 300 - w)
                x = 20;
            x += SharedRandom.Range(x, 300 - w);
            if (y > 300 - h)
                y = 60;
            y += SharedRandom.Range(y, 300 - h);
            Paint(texels, stain.GetPixels32(), w, h, x, y);
            x += w;
            y += h;
        }
        target.SetPixels32(texels);
        target.Apply();
    }

    /// <summary>The stain pictures of a set, loaded once per set number and kept.</summary>
    private Texture2D[] LoadStainSet(int set)
    {
        if (_loadedStainTextures.TryGetValue(set, out var loaded))
            return loaded;
        loaded = Resources.LoadAll<Texture2D>(string.Format(System.Globalization.CultureInfo.InvariantCulture, StainSetFolderFormat, set));
        _loadedStainTextures[set] = loaded;
        return loaded;
    }

    /// <summary>
    /// Puts one stain at (x, y): onto untouched texels it is copied where it has any alpha; over earlier stains it
    /// is composited with the over operator. Texels past the end of the target are skipped.
    /// </summary>
    internal static void Paint(Color32[] target, Color32[] stain, int width, int height, int x, int y)
    {
        for (var sy = 0; sy < height; sy++)
        {
            for (var sx = 0; sx < width; sx++)
            {
                var index = (x + sx) + (y + sy) * TextureSize;
                if (index < 0 || index >= target.Length)
                    continue;
                var src = stain[sy * width + sx];
                ref var dst = ref target[index];
                if (dst == _noStain)
                {
                    if (src.A != 0)
                        dst = src;
                    continue;
                }
                dst = Over(src, dst);
            }
        }
    }

    /// <summary>Porter–Duff over: source over destination, straight (not premultiplied) alpha.</summary>
    internal static Color32 Over(Color32 src, Color32 dst)
    {
        var sa = src.A / 255f;
        var da = dst.A / 255f;
        var outA = sa + da * (1f - sa);
        if (outA <= 0f)
            return new Color32(0, 0, 0, 0);
        byte Channel(byte s, byte d) => (byte)Math.Clamp(MathF.Round((s * sa + d * da * (1f - sa)) / outA), 0f, 255f);
        return new Color32(Channel(src.R, dst.R), Channel(src.G, dst.G), Channel(src.B, dst.B), (byte)Math.Clamp(MathF.Round(outA * 255f), 0f, 255f));
    }
}
