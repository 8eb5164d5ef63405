using System.Numerics;
using Engine;

/// <summary>Scattering of the small dirt items and the silhouette swap for the dirt mask.</summary>
public sealed partial class Carpet
{
    /// <summary>Height above the carpet's origin from which a scattered item falls in.</summary>
    private const float ItemDropHeight = 0.55f;

    private const float ItemFallDistance = 0.5f;

    /// <summary>
    /// Scatters the items on concentric rings around the carpet, from the outermost ring inward (ring 1 is never
    /// used unless it is the only one), a few per ring at random angles; each falls in and fades in. Items on rings
    /// from <see cref="MinRadiusToTestIfObjectInside"/> outward that would overhang the carpet's outline are
    /// switched off. The items left active are the ones the vacuum cleaner must swallow.
    /// </summary>
    public void PlaceSmallDirtElements(SpriteRenderer[] dirtElements)
    {
        if (dirtElements is null || dirtElements.Length == 0)
            return;
        var step = _elementsPlacementRadiusStep;
        var firstRing = step > 0f ? (int)(_elementsPlacementMaxRadius / step) : 0;
        var ring = firstRing;
        var angle = SharedRandom.Range(0f, 360f);
        var onRing = 0;
        var origin = Transform.Position;
        foreach (var item in dirtElements)
        {
            if (item is null)
                continue;
            angle += SharedRandom.Range(15f, 70f);
            var radius = step * ring;
            var (sin, cos) = MathF.SinCos(angle * MathUtil.Deg2Rad);
            item.GameObject.SetActive(true);
            var t = item.Transform;
            t.Position = origin + new Vector3(radius * cos, ItemDropHeight, radius * sin);
            t.DOMoveY(t.Position.Y - ItemFallDistance, 0.2f);
            var colour = item.Color;
            item.Color = colour with { A = 0f };
            Tweens.ToAlpha(() => item.Color, c => item.Color = c, 1f, 0.5f).SetTarget(item);

            if (radius >= _minRadiusToTestIfObjectInside && !IsOverCarpet(item.Bounds, origin.Y))
                item.GameObject.SetActive(false);

            onRing++;
            if (onRing >= _elementsNumberPerRadiusStep)
            {
                onRing = 0;
                angle = SharedRandom.Range(0f, 360f);
                ring = ring - 1 > 1 ? ring - 1 : firstRing;
            }
        }
    }

    /// <summary>
    /// Whether both opposite corners of an item's box lie over the carpet: a line from five times the corner's
    /// horizontal position (outside a carpet lying around the origin) in to the corner meets the outline collider
    /// exactly when the corner is over the carpet.
    /// </summary>
    private static bool IsOverCarpet(Bounds bounds, float height)
    {
        var mask = Layers.Mask(Layers.CarpetCollider);
        foreach (var corner in new[] { bounds.Min, bounds.Max })
        {
            var end = new Vector3(corner.X, height, corner.Z);
            var start = new Vector3(corner.X * 5f, height, corner.Z * 5f);
            if (!Physics.Linecast(start, end, mask, QueryTriggerInteraction.Ignore))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Puts the carpet in its silhouette form for the mask camera: every material slot gets its own copy of the
    /// silhouette material carrying the slot's texture, the renderer moves to layer "Carpet" (the only layer the
    /// mask camera draws), and the pose freezes.
    /// </summary>
    public void PrepareCarpetForRenderingMask(Material blackMaterial)
    {
        if (_carpetRenderer is null)
        {
            Log.Error("Carpet: no renderer to draw the mask with.", this);
            return;
        }
        var slots = _carpetRenderer.SharedMaterials;
        for (var i = 0; i < slots.Length; i++)
        {
            _savedMaterials.Add(slots[i]);
            var silhouette = new Material(blackMaterial) { Name = blackMaterial.Name + " (Mask)" };
            silhouette.MainTexture = slots[i]?.MainTexture;
            slots[i] = silhouette;
        }
        _carpetRenderer.SharedMaterials = slots;
        _carpetRenderer.GameObject.Layer = Layers.Carpet;
        SetRollSpeed(0f);
    }

    /// <summary>Puts the carpet's own materials back (layer and roll speed stay as they are).</summary>
    public void RestoreMaterials()
    {
        if (_carpetRenderer is null)
            return;
        var slots = _carpetRenderer.SharedMaterials;
        if (_savedMaterials.Count < slots.Length)
        {
            Log.Error($"Carpet: {_savedMaterials.Count} saved materials for {slots.Length} slots; the mask materials stay.", this);
            return;
        }
        for (var i = 0; i < slots.Length; i++)
            slots[i] = _savedMaterials[i];
        _carpetRenderer.SharedMaterials = slots;
        _savedMaterials.Clear();
    }
}
