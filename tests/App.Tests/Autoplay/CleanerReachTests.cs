using System.Numerics;
using App.Autoplay;
using App.Tests.Vacuum;
using Engine;

namespace App.Tests.Autoplay;

[Collection(EngineWorldCollection.Name)]
public class CleanerReachTests
{
    /// <summary>
    /// The body's reach in the ground plane: a round body (the robot's upright cylinder) reaches its radius past
    /// its middle, not out to its bounds' corners; a lying cylinder and a box reach their footprint's corners.
    /// </summary>
    [Theory]
    [InlineData("upright", 0.5f, 1f, 0f, 0.5f)]
    [InlineData("upright", 0.4f, 0.2f, -0.2f, 0.6f)]
    [InlineData("lying", 0.3f, 1f, 0f, 0.5831f)]
    [InlineData("box", 0.6f, 0.6f, 0f, 0.4243f)]
    public void The_body_reaches_as_far_as_its_footprint(string shape, float size, float length, float offsetZ, float expected)
    {
        using var world = new VacuumWorld();
        var cleaner = new GameObject("Cleaner");
        var body = new GameObject("Body");
        body.Transform.SetParent(cleaner.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.2f, offsetZ);
        switch (shape)
        {
            case "box":
                body.AddComponent<BoxCollider>().Size = new Vector3(size, 0.1f, length);
                break;
            default:
                var cylinder = body.AddComponent<CylinderCollider>();
                cylinder.Radius = size;
                cylinder.Height = length;
                cylinder.Direction = shape == "lying" ? ColliderAxis.X : ColliderAxis.Y;
                break;
        }

        Assert.Equal(expected, CleanerReach.BodyRadius(cleaner), 3);
    }
}
