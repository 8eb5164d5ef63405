using System.Numerics;
using Engine;

/// <summary>
/// The ground point under the finger: a ray from the main camera through a screen point, at most
/// <see cref="Length"/> long, meeting what is not an object on the carpet, a cleaner or a trigger volume.
/// </summary>
internal static class GroundRay
{
    public const float Length = VacuumCleanerController.PressRayLength;

    /// <summary>Casts the ray; <paramref name="camera"/> caches the main camera (found again once destroyed).</summary>
    public static bool Cast(ref Camera? camera, Vector2 screenPoint, out Vector3 point)
    {
        point = default;
        if (camera is null || camera.IsDestroyed)
            camera = Camera.Main;
        if (camera is null)
            return false;
        camera.ScreenPointToRay(screenPoint, out var origin, out var direction);
        if (!Physics.Raycast(origin, direction, out var hit, Length, VacuumCleanerController.PressRayMask, QueryTriggerInteraction.Ignore))
            return false;
        point = hit.Point;
        return true;
    }
}
