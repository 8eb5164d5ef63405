namespace Engine;

/// <summary>
/// The fixed table of named layers. Physics filters contacts and casts by layer, cameras cull by layer mask.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Carpet = 8;
    public const int CarpetCollider = 9;
    public const int SmallStuffCollider = 10;
    public const int FailObjects = 11;
    public const int ObjectsOnCarpet = 12;
    public const int FailObjectsFallTrigger = 13;
    public const int VacuumCleanerCollider = 14;
    public const int CleaningMarks = 15;
    public const int Count = 32;

    private static readonly string?[] _names = CreateNames();

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[UI] = "UI";
        names[Carpet] = "Carpet";
        names[CarpetCollider] = "CarpetCollider";
        names[SmallStuffCollider] = "SmallStuffCollider";
        names[FailObjects] = "FailObjects";
        names[ObjectsOnCarpet] = "ObjectsOnCarpet";
        names[FailObjectsFallTrigger] = "FailObjectsFallTrigger";
        names[VacuumCleanerCollider] = "VacuumCleanerCollider";
        names[CleaningMarks] = "CleaningMarks";
        return names;
    }

    public static bool IsValid(int layer) => layer >= 0 && layer < Count && _names[layer] is not null;

    /// <summary>Index of a named layer, or -1 when there is none.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    public static string LayerToName(int layer) => layer >= 0 && layer < Count ? _names[layer] ?? string.Empty : string.Empty;

    /// <summary>A bit mask of the named layers; unknown names are logged and ignored.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
                Log.Error($"Layers.GetMask: no layer named \"{name}\".");
            else
                mask |= 1 << layer;
        }
        return mask;
    }

    public static int Mask(int layer) => 1 << layer;

    public const int Everything = ~0;
}
