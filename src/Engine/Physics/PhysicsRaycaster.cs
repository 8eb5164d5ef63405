namespace Engine;

/// <summary>
/// Put next to a <see cref="Camera"/>: pointer events then reach the collider under the pointer (behind the UI,
/// in front of full-screen gameplay receivers). Only the nearest collider on <see cref="EventMask"/> is hit.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IPointerRaycaster
{
    /// <summary>Between the UI canvas (100) and full-screen receivers (0).</summary>
    public int Priority { get; set; } = 50;

    public int EventMask { get; set; } = Layers.Everything;

    public float MaxDistance { get; set; } = 100f;

    int IPointerRaycaster.Priority => Priority;

    public void Raycast(System.Numerics.Vector2 screenPoint, List<GameObject> hits)
    {
        var camera = GetComponent<Camera>();
        if (camera is null || !camera.IsActiveAndEnabled)
            return;
        camera.ScreenPointToRay(screenPoint, out var origin, out var direction);
        if (Physics.Raycast(origin, direction, out var hit, MaxDistance, EventMask))
            hits.Add(hit.Collider.GameObject);
    }

    protected override void OnEnable() => PointerInput.Instance.AddRaycaster(this);

    protected override void OnDisable() => PointerInput.Instance.RemoveRaycaster(this);
}
