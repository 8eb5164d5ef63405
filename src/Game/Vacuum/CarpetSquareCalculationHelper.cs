using Engine;

/// <summary>Computes a carpet's area from its shape's dimensions.</summary>
public abstract class CarpetSquareCalculationHelper : Component
{
    public abstract float GetSquare();
}
