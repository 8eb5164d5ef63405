using Kestrel.UI.Core;

/// <summary>The HUD screen under which the game waits for the first touch: start prompt, settings button, level header.</summary>
public sealed class HomeScreen : HUDScreenBase
{
    public HomeScreen(List<IHUDUIGroup> uiGroups)
        : base(uiGroups)
    {
    }
}
