using System.Numerics;
using Engine;

namespace App.Content.Ui;

/// <summary>
/// The progress-bar templates of the four skins, registered at "Prefabs/VacuumCleanerIcons/VacuumCleanerIcon1..4":
/// the skin's portrait over the same portrait dimmed (so the part still to fill already shows which cleaner is
/// coming), filled from the bottom through a clipping mask (so the filled part is exactly the progress), a halo
/// that turns gold when the bar is full, and the percentage under it.
/// </summary>
internal static class SkinBarTemplates
{
    public const float IconSize = 190f;

    public static void RegisterAll()
    {
        for (var skin = 0; skin < SkinIcons.SkinCount; skin++)
        {
            var index = skin;
            Resources.Register(FinishedLevelInfoUIGroup.TemplatePathFor(index), () => Template(index));
        }
    }

    public static Prefab Template(int skinIndex) => new("VacuumCleanerIcon" + (skinIndex + 1), root =>
    {
        var rect = root.GetOrAddRectTransform();
        rect.SizeDelta = new Vector2(230f, 270f);
        var halo = UiKit.Icon(root.Transform, "Halo", UiSprites.Circle, new Vector2(0f, 30f), IconSize + 24f);
        var area = UiKit.Rect(root.Transform, "Icon", new Vector2(0f, 30f), new Vector2(IconSize, IconSize));
        UiKit.Image(UiKit.Stretch(area.Transform, "Unfilled"), SkinIcons.Dimmed(skinIndex), Color.White);
        var fill = area.GameObject.CreateUiChild("Fill");
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(1f, 0f);
        fill.Pivot = new Vector2(0.5f, 0f);
        fill.SizeDelta = new Vector2(0f, 0f);
        fill.AnchoredPosition = Vector2.Zero;
        fill.GameObject.AddComponent<RectMask2D>();
        UiKit.Image(UiKit.Rect(fill.Transform, "Portrait", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(IconSize, IconSize), new Vector2(0.5f, 0f)),
            SkinIcons.Colour(skinIndex), Color.White);
        var percent = UiKit.Title(root.Transform, "Percent", new Vector2(0f, -108f), new Vector2(220f, 48f), "0%", 40f, UiPalette.DeepCoral, 0.2f);
        root.AddComponent(new SkinProgressBar
        {
            FillImage = fill,
            MaxHeight = IconSize,
            ProgressText = percent,
            ProgressBarFillImage = halo,
            ProgressBarNotFilledColor = UiPalette.Cream,
            ProgressBarFilledColor = UiPalette.Gold,
        });
    });
}
