/*
 * Checks the closed loop the autoplayer drives around an object, for a box and a bottle. Walking
 * the points once, the test measures distance, heading and step length at each, and adds up the
 * turns to show that the loop goes round exactly once.
 */
using System.Numerics;
using App.Autoplay;
using Engine;

namespace App.Tests.Autoplay;

public class SidePassTests
{
    [Theory]
    [InlineData(0.625f, 0.55f, 0.64f)] // a box
    [InlineData(0.25f, 0.25f, 0.64f)] // a bottle
    public void The_pass_keeps_its_distance_all_the_way_round_in_small_steps_heading_along_the_footprint(float width, float depth, float distance)
    {
        var footprint = new Bounds(new Vector3(1f, 0.3f, -2f), new Vector3(width, 0.5f, depth));
        var loop = new List<(Vector3 Point, Vector3 Along)>();
        SidePass.Loop(footprint, distance, 0.08f, loop);

        var turned = 0f;
        for (var i = 0; i < loop.Count; i++)
        {
            var (p, along) = loop[i];
            // The closest footprint point is found by clamping; Y is set to 0 because the
            // footprint starts 0.05 above the floor and the distance is meant along the floor.
            var nearest = Vector3.Clamp(p, footprint.Min, footprint.Max) with { Y = 0f };
            var outward = p - nearest;
            Assert.Equal(distance, outward.Length(), 3);
            Assert.Equal(1f, along.Length(), 3);
            // Side on: the way ahead is square to the footprint.
            Assert.Equal(0f, Vector3.Dot(along, outward / outward.Length()), 3);
            // The index wraps, so the closing step from last to first is measured too.
            var next = loop[(i + 1) % loop.Count];
            Assert.InRange(Vector3.Distance(p, next.Point), 0.01f, 0.08f + 1e-4f);
            var cross = along.Z * next.Along.X - along.X * next.Along.Z;
            turned += MathF.Atan2(cross, Vector3.Dot(along, next.Along));
        }
        // Once round, always turning the same way.
        Assert.Equal(2f * MathF.PI, MathF.Abs(turned), 3);
    }
}
