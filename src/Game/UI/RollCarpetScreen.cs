using Kestrel.UI.Core;

/// <summary>The HUD screen of the rolling stage: only its swipe hint.</summary>
public sealed class RollCarpetScreen : HUDScreenBase
{
    public RollCarpetScreen(RollScreenHudUIGroup rollScreenHudUIGroup)
        : base(new List<IHUDUIGroup> { rollScreenHudUIGroup })
    {
    }
}
