using Kestrel.UI.Core;

/// <summary>The start prompt of the home screen; its look and motion live on its own objects.</summary>
public sealed class StartScreenUIGroup : HUDUIGroup
{
    protected override void Reset()
    {
    }
}
