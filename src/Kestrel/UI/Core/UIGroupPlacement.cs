using System.Numerics;

namespace Kestrel.UI.Core;

internal static class UIGroupPlacement
{
    public static void SetAnchoredPosition(IUIGroup group, Vector3 position) => throw new NotImplementedException();
}
