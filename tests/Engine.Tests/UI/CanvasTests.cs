/*
 * Checks the canvas scale factor and the list of graphics that the UI system hands over for
 * drawing. The draw list test builds one tree, then changes groups and canvases step by step and
 * collects again after each change, so every stage depends on the state the previous one left.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.7778f)] // matching width on a landscape screen
    [InlineData(1920, 1080, 1f, 0.5625f)] // matching height
    [InlineData(1920, 1080, 0.5f, 1f)] // the logarithmic blend of the two
    [InlineData(0, 960, 0.5f, 1f)] // no size yet: no scaling
    public void The_scaler_matches_the_reference_resolution(int width, int height, float match, float expected)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = match };
        // For 1920 × 1080 the ratios are 1920 / 1080 = 1.7778 and 1080 / 1920 = 0.5625. Averaging
        // their logarithms gives the square root of their product, 1, where a plain average would
        // give 1.17.
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 3);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_disabled_canvases_or_groups_drop_out()
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas();
        var outer = canvas.GameObject.CreateUiChild("outer");
        var outerGroup = outer.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = outer.GameObject.CreateUiChild("inner");
        var innerGroup = inner.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var image = inner.GameObject.AddComponent<Image>();
        var window = canvas.GameObject.CreateUiChild("window");
        var windowCanvas = window.GameObject.AddComponent<Canvas>();
        var windowImage = window.GameObject.AddComponent<Image>();
        var items = new List<UiDrawItem>();

        // The same list is passed each time and must be refilled, not appended to, or the later
        // checks on items[0] and on the missing window image would see old entries.
        UiSystem.Instance.CollectDrawList(items);
        Assert.Equal(new[] { image, (Graphic)windowImage }, items.Select(i => i.Graphic));
        // Both groups apply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, items[0].GroupAlpha, 4);
        Assert.Equal(0.25f, image.DrawColor(items[0].GroupAlpha).A, 4);

        innerGroup.IgnoreParentGroups = true;
        UiSystem.Instance.CollectDrawList(items);
        // Only the inner group's own 0.5 is left.
        Assert.Equal(0.5f, items[0].GroupAlpha, 4);

        outerGroup.Enabled = false;
        innerGroup.IgnoreParentGroups = false;
        UiSystem.Instance.CollectDrawList(items);
        // Again 0.5, but now because the disabled outer group no longer counts, with the inner one
        // listening to its parents again.
        Assert.Equal(0.5f, items[0].GroupAlpha, 4);

        windowCanvas.Enabled = false;
        UiSystem.Instance.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.Graphic == windowImage);

        // A nested canvas with its own sorting draws as its own layer, above a higher-sorted sibling canvas.
        windowCanvas.Enabled = true;
        windowCanvas.OverrideSorting = true;
        windowCanvas.SortOrder = 10;
        var other = UiFixture.Canvas(sortOrder: 5);
        var otherImage = other.GameObject.AddComponent<Image>();
        UiSystem.Instance.CollectDrawList(items);
        // Layers come out by sort order: the root canvas, then 5, then 10. The window's 10 is
        // compared with the sibling canvas, not just within its parent.
        Assert.Equal(new[] { image, (Graphic)otherImage, windowImage }, items.Select(i => i.Graphic));
    }
}
