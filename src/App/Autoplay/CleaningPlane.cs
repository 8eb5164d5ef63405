using System.Numerics;

namespace App.Autoplay;

/// <summary>
/// The cleaning plane in the cleaner's own frame: how far ahead of its middle the plane's middle lies, and half the
/// plane's size across the way the cleaner faces and along it.
/// </summary>
internal readonly record struct CleaningPlane(float Forward, float HalfWidth, float HalfDepth)
{
    /// <summary>The plane of <paramref name="cleaner"/>, read while it faces along one of the ground axes (as it is put down).</summary>
    public static CleaningPlane Of(VacuumCleanerController cleaner)
    {
        var bounds = cleaner.CleaningPlaneBounds;
        var toLocal = Quaternion.Inverse(cleaner.Transform.Rotation);
        var centre = Vector3.Transform((bounds.Center - cleaner.Transform.Position) with { Y = 0f }, toLocal);
        // Across the way it faces the plane is the wider side (a ground box turned a quarter swaps the two).
        return new CleaningPlane(centre.Z, MathF.Max(bounds.Extents.X, bounds.Extents.Z), MathF.Min(bounds.Extents.X, bounds.Extents.Z));
    }

}
