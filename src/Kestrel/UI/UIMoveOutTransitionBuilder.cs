/*
 * Carries a slide's direction into a new transition, either copied from an old one or chosen
 * through SetMoveOutDirection, which stores the value and marks a bit that SetValues later tests
 * before writing it.
 */
using Kestrel.UI;
using Kestrel.UI.Core;

namespace Kestrel;

/// <summary>Builds a slide transition; the direction is copied from an old slide and can be set on the builder.</summary>
internal class UIMoveOutTransitionBuilder : UITransitionBuilder<UIMoveOutTransition>
{
    private MoveOutDirection _moveOutDirection;

    public UIMoveOutTransitionBuilder(bool copyValuesFromOldTransitionIfExists)
        : base(copyValuesFromOldTransitionIfExists)
    {
    }

    public UIMoveOutTransitionBuilder SetMoveOutDirection(MoveOutDirection direction)
    {
        _moveOutDirection = direction;
        MarkSet(BuilderValues.MoveOutDirection);
        return this;
    }

    protected override void CopyValuesFromOldTransition(UIMoveOutTransition oldTransition, UIMoveOutTransition newTransition)
    {
        base.CopyValuesFromOldTransition(oldTransition, newTransition);
        newTransition.MoveOutDirection = oldTransition.MoveOutDirection;
    }

    protected override void SetValues(UIMoveOutTransition newTransition, BuilderValues which)
    {
        base.SetValues(newTransition, which);
        // An untouched field already reads as left (0), just like a chosen left, so only the bit
        // tells them apart; without this test, a copied bottom could be overwritten with left.
        if ((which & BuilderValues.MoveOutDirection) != 0)
            newTransition.MoveOutDirection = _moveOutDirection;
    }
}
