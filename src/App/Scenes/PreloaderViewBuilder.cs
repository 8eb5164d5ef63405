/*
 * Builds the loading screen's object tree in code, under the preloader's transform. Build lays out
 * the backdrop, texts, stars and bar in one callback, then hands the stars and both bar fills to
 * PreloaderFibrelux and the percentage text to PreloaderPercentLabel, which work on those
 * references from then on.
 */
using System.Numerics;
using App.Content;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>
/// The loading screen under the preloader object: the game's name on a warm backdrop, a few twinkling stars, and a
/// two-line progress bar with its percentage. It hides together with the preloader when the main scene takes over.
/// </summary>
internal static class PreloaderViewBuilder
{
    private static readonly Color _backdrop = new(0.98f, 0.93f, 0.86f, 1f);
    private static readonly Color _title = new(0.78f, 0.33f, 0.3f, 1f);
    private static readonly Color _ink = new(0.35f, 0.27f, 0.24f, 1f);
    private static readonly Color _barBack = new(0.86f, 0.78f, 0.7f, 1f);
    private static readonly Color _lineDown = new(0.98f, 0.78f, 0.55f, 1f);
    private static readonly Color _lineUp = new(0.9f, 0.45f, 0.35f, 1f);
    private static readonly Color _star = new(1f, 0.82f, 0.35f, 1f);

    public static void Build(Preloader preloader)
    {
        // Made inside a template so that components wake with their fields already set; the
        // percentage label writes its text in Awake.
        new Prefab("Preloader View", root =>
        {
            root.GetOrAddRectTransform();
            root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(540, 960), MatchWidthOrHeight = 0.5f });
            // Sorts above the game UI's canvas, which uses 10, so this screen covers that UI while
            // both exist.
            root.AddComponent(new Canvas { SortOrder = 100 });

            // The zero size is a placeholder: stretching fills the canvas, and as a raycast target
            // the backdrop catches pointer hits.
            var backdrop = UiParts.Rect(root, "Backdrop", Vector2.Zero, Vector2.Zero);
            backdrop.StretchToParent();
            backdrop.GameObject.AddComponent(new Image { Color = _backdrop, RaycastTarget = true });

            UiParts.Label(root, "Title", new Vector2(0, 120), new Vector2(520, 90), "Tidy Tufts", 64, _title);
            UiParts.Label(root, "Tagline", new Vector2(0, 55), new Vector2(520, 40), "clean carpets, level after level", 20, _ink);

            var stars = new List<Image>();
            foreach (var (at, size) in new[] { (new Vector2(-190, 175), 18f), (new Vector2(200, 160), 14f), (new Vector2(-150, 30), 10f), (new Vector2(165, 45), 12f) })
            {
                var star = UiParts.Rect(root, "Star", at, new Vector2(size, size));
                star.Transform.LocalRotation = MathUtil.Euler(0, 0, 45);
                stars.Add(star.GameObject.AddComponent(new Image { Color = _star, RaycastTarget = false }));
            }

            var bar = UiParts.Rect(root, "Bar", new Vector2(0, -230), new Vector2(380, 26));
            bar.GameObject.AddComponent(new Image { Color = _barBack, RaycastTarget = false });
            // Both fills span the whole bar and the second draws over the first, so Line Down
            // shows only where it is filled further than Line Up.
            var down = Fill(bar.GameObject, "Line Down", _lineDown);
            var up = Fill(bar.GameObject, "Line Up", _lineUp);
            var view = root.AddComponent<PreloaderFibrelux>();
            view.ProgressLineDown = down;
            view.ProgressLineUp = up;
            view.Stars = stars.ToArray();

            var percent = UiParts.Label(root, "Percent", new Vector2(0, -275), new Vector2(380, 36), "Loading… 0%", 18, _ink);
            root.AddComponent(new PreloaderPercentLabel { Label = percent });
        }).Instantiate(preloader.Transform);
    }

    /// <summary>
    /// The fill amount, not the width, carries the progress, so the rect stays stretched to the bar
    /// and starts out empty.
    /// </summary>
    private static Image Fill(GameObject bar, string name, Color color)
    {
        var rt = bar.CreateUiChild(name);
        rt.StretchToParent();
        return rt.GameObject.AddComponent(new Image
        {
            Color = color,
            Type = ImageType.Filled,
            FillMethod = FillMethod.Horizontal,
            FillAmount = 0f,
            RaycastTarget = false,
        });
    }
}
