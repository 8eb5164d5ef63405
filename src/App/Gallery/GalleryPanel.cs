using Kestrel.UI.Core;

namespace App.Gallery;

/// <summary>A HUD group of the gallery: a coloured panel with a caption; it has no state to reset.</summary>
internal sealed class GalleryPanel : HUDUIGroup
{
    protected override void Reset()
    {
    }
}
