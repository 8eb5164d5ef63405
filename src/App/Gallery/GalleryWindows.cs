using Kestrel.UI.Core;

namespace App.Gallery;

/// <summary>Windows of the gallery, one type each so the window manager can tell them apart.</summary>
public abstract class GalleryWindow : WindowBase
{
    protected override void Reset()
    {
    }
}

public sealed class GalleryFadeWindow : GalleryWindow
{
}

public sealed class GallerySlideWindow : GalleryWindow
{
}

public sealed class GalleryScaleWindow : GalleryWindow
{
}
