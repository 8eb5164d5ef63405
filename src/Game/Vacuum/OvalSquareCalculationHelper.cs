/// <summary>
/// Area of an oval carpet shaped as a stadium: a rectangle <see cref="Width"/> wide and <see cref="RectHeight"/>
/// long with a half disc of diameter <see cref="Width"/> on each end.
/// </summary>
public sealed class OvalSquareCalculationHelper : CarpetSquareCalculationHelper
{
    private float _width;
    private float _rectHeight;

    public float Width { get => _width; set => _width = value; }

    public float RectHeight { get => _rectHeight; set => _rectHeight = value; }

    public override float GetSquare() => _width * _rectHeight + MathF.PI * _width * _width * 0.25f;
}
