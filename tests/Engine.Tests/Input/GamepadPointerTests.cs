using System.Numerics;

namespace Engine.Tests.Input;

public class GamepadPointerTests
{
    private static readonly Vector2 _view = new(540, 960);

    [Theory]
    // A full stick moves 0.9 view heights a second: 14.4 px in a 1/60 s frame of a 960 px view.
    [InlineData(1f, 0f, 270f, 480f, 284.4f, 480f)]
    [InlineData(0.6f, 0.8f, 270f, 480f, 278.64f, 491.52f)]
    // Half way past the dead zone moves a quarter as far.
    [InlineData(-0.6f, 0f, 270f, 480f, 266.4f, 480f)]
    // Inside the dead zone nothing moves.
    [InlineData(0.15f, -0.1f, 270f, 480f, 270f, 480f)]
    // The pointer stays on the game view.
    [InlineData(0f, 1f, 270f, 955f, 270f, 960f)]
    [InlineData(-1f, -1f, 3f, 2f, 0f, 0f)]
    public void The_left_stick_moves_the_pointer_across_the_game_view(float x, float y, float fromX, float fromY, float toX, float toY)
    {
        var (position, moved, held, keys) = new GamepadPointer().Step(new GamepadState(new Vector2(x, y)), new Vector2(fromX, fromY), 1f / 60f, _view);

        Assert.Equal(toX, position.X, 3);
        Assert.Equal(toY, position.Y, 3);
        Assert.Equal(new Vector2(x, y).Length() > GamepadPointer.DeadZone, moved);
        Assert.False(held);
        Assert.Equal(0u, keys);
    }

    [Fact]
    public void A_or_the_trigger_holds_the_press_and_the_other_buttons_press_their_key_once()
    {
        var pad = new GamepadPointer();
        uint Step(GamepadState state, out bool held)
        {
            (_, _, held, var keys) = pad.Step(state, Vector2.Zero, 1f / 60f, _view);
            return keys;
        }

        Assert.Equal(0u, Step(new GamepadState(Vector2.Zero, A: true), out var held));
        Assert.True(held);
        Step(new GamepadState(Vector2.Zero, RightTrigger: 0.4f), out held);
        Assert.False(held);
        Step(new GamepadState(Vector2.Zero, RightTrigger: 0.7f), out held);
        Assert.True(held);

        // Held over three frames, B is one Esc and Start one Menu; the pad's arrows are the arrow keys.
        var pressed = new[]
        {
            Step(new GamepadState(Vector2.Zero, B: true, Start: true), out _),
            Step(new GamepadState(Vector2.Zero, B: true, Start: true, DpadDown: true), out _),
            Step(new GamepadState(Vector2.Zero, B: true, Start: true, DpadDown: true, DpadLeft: true), out _),
            Step(new GamepadState(Vector2.Zero, DpadUp: true, DpadRight: true), out _),
        };
        Assert.Equal(
            [
                KeySource.Bit(Key.Escape) | KeySource.Bit(Key.Menu),
                KeySource.Bit(Key.Down),
                KeySource.Bit(Key.Left),
                KeySource.Bit(Key.Up) | KeySource.Bit(Key.Right),
            ],
            pressed);
    }
}
