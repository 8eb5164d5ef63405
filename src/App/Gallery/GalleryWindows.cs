using Kestrel.UI.Core;

namespace App.Gallery;

/// <summary>Windows of the gallery, one type each so the window manager can tell them apart.</summary>
internal abstract class GalleryWindow : WindowBase
{
    protected override void Reset()
    {
    }
}

internal sealed class GalleryFadeWindow : GalleryWindow
{
}

internal sealed class GallerySlideWindow : GalleryWindow
{
}

internal sealed class GalleryScaleWindow : GalleryWindow
{
}
