/*
 * Pops a progress or praise text just under the header and follows its corners frame by frame,
 * checking that it starts small, ends at full scale and stays below the header. All heights are
 * screen coordinates with y growing upward, so the header's bottom is its smallest corner y and
 * the text's top its largest.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Vacuum;

/// <summary>The percentages and praise that pop over the carpet: outlined, popping in, and always under the HUD.</summary>
[Collection(EngineWorldCollection.Name)]
public class FloatingTextTests
{
    [Theory]
    [InlineData("80%")]
    [InlineData("Spotless!")]
    public void A_text_popping_right_under_the_header_rises_without_ever_reaching_it(string text)
    {
        using var world = new VacuumWorld();
        world.Play(3);
        var gameplay = world.Gameplay;
        var header = gameplay.GameplayScreen!.LevelInfoUIGroup.Panel!;
        var headerBottom = Corners(header).Min(c => c.Y);

        // Put the cleaner where its text would start just under the header: the far edge of the room.
        var cleaner = world.Cleaner.Transform;
        var start = cleaner.Position;
        // Moves the cleaner in steps of 0.05, at most 20 units, until the text's start point is no
        // more than 10 below the header's bottom. The range check that follows fails if the steps
        // run out first.
        for (var z = 0f; z < 20f && world.Camera.WorldToScreenPoint(gameplay.VacuumCleaner!.FloatingTextStartPosition).Y < headerBottom - 10f; z += 0.05f)
            cleaner.Position = start + new Vector3(0f, 0f, Far(world) * z);
        Assert.InRange(world.Camera.WorldToScreenPoint(gameplay.VacuumCleaner!.FloatingTextStartPosition).Y, headerBottom - 10f, headerBottom + 60f);

        var template = text.EndsWith('%') ? gameplay.PoppingProgressText! : gameplay.PoppingPraiseText!;
        gameplay.ShowPoppingText(text, template);
        // The popped text is looked up among the template's siblings by its value; Last throws
        // when no active one matches.
        var label = template.Transform.Parent!.Children.Select(c => c.GameObject.GetComponent<Text>()).Last(t => t is not null && t.GameObject.ActiveSelf && t.Value == text)!;
        Assert.True(label.Transform.LocalScale.X < 0.9f, "the text pops in from small");
        var shadow = label.GameObject.GetComponent<Shadow>()!;
        Assert.True(shadow.Outline && shadow.EffectColor.A > 0.8f, "white text with a dark outline");
        Assert.Equal(Color.White, label.Color with { A = 1f });

        var highest = float.MinValue;
        for (var frame = 0; frame < 70 && label.GameObject.ActiveSelf; frame++)
        {
            // Measured before the frame runs, so the starting position counts too.
            highest = MathF.Max(highest, Corners(label.RectTransform).Max(c => c.Y));
            world.Loop.RunFrame();
        }
        Assert.True(highest < headerBottom, $"the text reached {highest}, the header starts at {headerBottom}");
        Assert.Equal(1f, label.Transform.LocalScale.X, 2);
    }

    /// <summary>The ground direction along z that moves a point up the screen.</summary>
    private static float Far(VacuumWorld world)
    {
        // Compares the screen heights of the cleaner's position and a point one unit along +z, so
        // the search works whichever way the camera faces.
        var p = world.Cleaner.Transform.Position;
        return world.Camera.WorldToScreenPoint(p + Vector3.UnitZ).Y > world.Camera.WorldToScreenPoint(p).Y ? 1f : -1f;
    }

    private static Vector3[] Corners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }
}
