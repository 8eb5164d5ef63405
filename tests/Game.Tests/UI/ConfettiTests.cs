/*
 * Checks that confetti throws its full Count of 90 normally and 27, three tenths, in calm mode,
 * which is set before the component is added.
 */
using Engine;

namespace Game.Tests.UI;

public class ConfettiTests
{
    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 27)]
    public void Calm_mode_throws_a_light_sprinkle_instead_of_a_burst(bool calm, int pieces)
    {
        using var world = new UiTestWorld();
        PlayerData.CalmMode = calm;
        var confetti = world.Canvas.GameObject.CreateUiChild("confetti").GameObject.AddComponent(new UiConfetti { Count = 90, Seed = 3 });

        Assert.Equal(pieces, confetti.LiveCount);
    }
}
