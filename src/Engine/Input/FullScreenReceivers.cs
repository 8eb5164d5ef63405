using System.Numerics;

namespace Engine;

/// <summary>
/// Gameplay receivers that take pointer events anywhere on the screen, behind the UI. The most recently added
/// active receiver is the topmost.
/// </summary>
public sealed class FullScreenReceivers : IPointerRaycaster
{
    private readonly List<GameObject> _receivers = new();

    public int Priority => 0;

    public void Add(GameObject receiver)
    {
        if (!_receivers.Contains(receiver))
            _receivers.Add(receiver);
    }

    public void Remove(GameObject receiver) => _receivers.Remove(receiver);

    public void Raycast(Vector2 screenPoint, List<GameObject> hits)
    {
        for (var i = _receivers.Count - 1; i >= 0; i--)
        {
            var r = _receivers[i];
            if (r == null)
            {
                _receivers.RemoveAt(i);
                continue;
            }
            if (r.ActiveInHierarchy)
                hits.Add(r);
        }
    }
}
