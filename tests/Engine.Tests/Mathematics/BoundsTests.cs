/*
 * Checks an axis-aligned box for growth, containment, overlap and equality; it is built from a
 * centre and a full size, so the unit box at the origin reaches 0.5 each way.
 */
using System.Numerics;

namespace Engine.Tests.Mathematics;

public class BoundsTests
{
    [Fact]
    public void EncapsulateGrowsToIncludePointsAndBoxes()
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        b.Encapsulate(new Vector3(2f, 0, 0));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), b.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), b.Max);

        // The added box spans y from -4 to -2, so the union runs from -4 to 0.5: size 4.5, centre
        // -1.75.
        b.Encapsulate(new Bounds(new Vector3(0, -3f, 0), new Vector3(1f, 2f, 1f)));
        Assert.Equal(new Vector3(-0.5f, -4f, -0.5f), b.Min);
        Assert.Equal(new Vector3(0.75f, -1.75f, 0f), b.Center);
        Assert.Equal(new Vector3(2.5f, 4.5f, 1f), b.Size);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(0.51f, 0f, 0f, false)]
    [InlineData(-0.5f, -0.5f, -0.5f, true)]
    [InlineData(0f, 0.6f, 0f, false)]
    public void ContainsIncludesTheSurface(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, new Bounds(Vector3.Zero, Vector3.One).Contains(new Vector3(x, y, z)));

    /// <summary>
    /// At dx = 1 the faces just meet, which counts as intersecting; 1.01 leaves a gap.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(0.5f, 0.9f, true)]
    [InlineData(0f, 1.2f, false)]
    public void IntersectsWhenTheBoxesOverlapOrTouch(float dx, float dy, bool expected)
    {
        var a = new Bounds(Vector3.Zero, Vector3.One);
        var b = new Bounds(new Vector3(dx, dy, 0), Vector3.One);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void NegativeSizeAndSwappedCornersGiveTheSameBox()
    {
        // A negative size counts by its magnitude, and FromMinMax takes its corners in either
        // order, so neither yields an inside-out box.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2f, 4f, 6f)), new Bounds(Vector3.Zero, new Vector3(-2f, 4f, -6f)));
        Assert.Equal(Bounds.FromMinMax(-Vector3.One, Vector3.One), Bounds.FromMinMax(Vector3.One, -Vector3.One));
    }
}
