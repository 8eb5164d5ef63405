/// <summary>Area of a round carpet: π r².</summary>
public sealed class RoundSquareCalculationHelper : CarpetSquareCalculationHelper
{
    private float _radius;

    public float Radius { get => _radius; set => _radius = value; }

    public override float GetSquare() => MathF.PI * _radius * _radius;
}
