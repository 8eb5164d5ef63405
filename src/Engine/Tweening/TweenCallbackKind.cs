/*
 * Selects which of a tween's single-action callback slots SetCallback overwrites.
 */
namespace Engine;

internal enum TweenCallbackKind
{
    Start,
    Update,
    Complete,
    Kill,
}
