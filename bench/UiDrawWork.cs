using Engine;

namespace Bench;

/// <summary>What a window does with the UI every frame, done headless: the draw-list walk and every graphic's geometry.</summary>
public sealed class UiDrawWork
{
    private readonly List<UiDrawItem> _items = new();
    private readonly UiMesh _mesh = new();

    /// <summary>Graphics in the last walk.</summary>
    public int Count => _items.Count;

    public void Run()
    {
        UiSystem.Instance.CollectDrawList(_items);
        foreach (var item in _items)
        {
            if (item.Graphic is Text text)
                _ = text.Layout.Glyphs.Count;
            else
                item.Graphic.PopulateMesh(_mesh);
        }
    }
}
