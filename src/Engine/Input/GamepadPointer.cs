using System.Numerics;

namespace Engine;

/// <summary>What a gamepad reports in one frame. The stick has x right and y up, each -1..1; the trigger is 0..1.</summary>
public readonly record struct GamepadState(
    Vector2 LeftStick,
    float RightTrigger = 0f,
    bool A = false,
    bool B = false,
    bool Start = false,
    bool DpadUp = false,
    bool DpadDown = false,
    bool DpadLeft = false,
    bool DpadRight = false);

/// <summary>
/// Turns a gamepad into the finger and the keys the game already reads, so play, windows, recordings and replays need
/// nothing of their own for it: the left stick moves the pointer across the game view (it steers the cleaner, aims the
/// thrower and moves the sponge while a press is held), A or the right trigger holds the press, B is Esc, Start opens
/// the settings and the pad's arrows move the keyboard focus.
/// </summary>
public sealed class GamepadPointer
{
    /// <summary>Stick deflection below which the pointer stays put (worn sticks rest a little off centre).</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Trigger travel that counts as a press.</summary>
    public const float TriggerPress = 0.5f;

    private GamepadState _last;

    /// <summary>How far a full stick moves the pointer in a second, as a share of the game view's height.</summary>
    public float Speed { get; set; } = 0.9f;

    /// <summary>
    /// One frame of the pad: the pointer's new position inside a view of <paramref name="viewSize"/>, whether the pad
    /// holds the press, and the keys whose buttons went down this frame.
    /// </summary>
    public (Vector2 Position, bool Moved, bool Held, uint Keys) Step(in GamepadState pad, Vector2 position, float deltaTime, Vector2 viewSize)
    {
        var moved = false;
        var length = pad.LeftStick.Length();
        if (length > DeadZone && deltaTime > 0f)
        {
            // Past the dead zone the response starts from zero and rises with the square, for fine aim near the centre.
            var strength = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
            var step = pad.LeftStick / length * (strength * strength * Speed * viewSize.Y * deltaTime);
            position = Vector2.Clamp(position + step, Vector2.Zero, viewSize);
            moved = true;
        }
        var keys = 0u;
        if (pad.B && !_last.B)
            keys |= KeySource.Bit(Key.Escape);
        if (pad.Start && !_last.Start)
            keys |= KeySource.Bit(Key.Menu);
        if (pad.DpadUp && !_last.DpadUp)
            keys |= KeySource.Bit(Key.Up);
        if (pad.DpadDown && !_last.DpadDown)
            keys |= KeySource.Bit(Key.Down);
        if (pad.DpadLeft && !_last.DpadLeft)
            keys |= KeySource.Bit(Key.Left);
        if (pad.DpadRight && !_last.DpadRight)
            keys |= KeySource.Bit(Key.Right);
        _last = pad;
        return (position, moved, pad.A || pad.RightTrigger >= TriggerPress, keys);
    }
}
