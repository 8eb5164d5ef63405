/// <summary>Area of a square or rectangular carpet: width × height.</summary>
public sealed class RectSquareCalculationHelper : CarpetSquareCalculationHelper
{
    private float _width;
    private float _height;

    public float Width { get => _width; set => _width = value; }

    public float Height { get => _height; set => _height = value; }

    public override float GetSquare() => _width * _height;
}
