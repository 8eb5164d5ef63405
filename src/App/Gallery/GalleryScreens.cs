using Kestrel.UI.Core;

namespace App.Gallery;

/// <summary>The gallery's first HUD screen: the shared top bar and the left panel.</summary>
internal sealed class GalleryScreenOne : HUDScreenBase
{
    public GalleryScreenOne(List<IHUDUIGroup> groups)
        : base(groups)
    {
    }
}

/// <summary>The gallery's second HUD screen: the shared top bar and the right panel.</summary>
internal sealed class GalleryScreenTwo : HUDScreenBase
{
    public GalleryScreenTwo(List<IHUDUIGroup> groups)
        : base(groups)
    {
    }
}
