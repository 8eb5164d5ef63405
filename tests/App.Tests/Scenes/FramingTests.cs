using System.Numerics;
using App.Scenes;
using Engine;

namespace App.Tests.Scenes;

public class FramingTests
{
    /// <summary>
    /// On views of many shapes the main scene's camera keeps the cleaner's whole range and the shelf in view, and
    /// the play area and the shelf's steps below the level header.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(450, 1000)]
    [InlineData(720, 1560)]
    [InlineData(768, 1024)]
    [InlineData(1000, 700)]
    [InlineData(1920, 1080)]
    public void The_play_area_the_cleaner_and_the_shelf_stay_in_view_and_clear_of_the_header(int width, int height)
    {
        MainSceneWorld.OnView(width, height, (_, scene) =>
        {
            var camera = scene.Camera;
            Span<Vector3> corners = stackalloc Vector3[4];
            ((RectTransform)scene.Ui.LevelProgress.Transform.GetChild(0).GameObject.GetOrAddRectTransform()).GetWorldCorners(corners);
            var headerBottom = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));

            Vector2 Screen2(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }

            var x = VacuumStageRig.CleanerXRange;
            var z = VacuumStageRig.CleanerZRange;
            foreach (var corner in new[] { new Vector3(x.X, 0f, z.X), new Vector3(x.Y, 0f, z.X), new Vector3(x.X, 0f, z.Y), new Vector3(x.Y, 0f, z.Y) })
            {
                var p = Screen2(corner);
                Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"cleaner corner {corner} at {p} in {width}x{height}");
            }
            // The play area's far edge (the deepest carpet reaches 2.85) and the slot a rolled carpet goes to lie
            // under the header; the whole stand is on the screen.
            var far = Screen2(new Vector3(0f, 0f, 2.9f));
            Assert.True(far.Y < headerBottom, $"play area's far edge at {far.Y}, header bottom at {headerBottom}");
            var slot = Screen2(scene.Shelf.Slots[0].Position - new Vector3(ShelfRoom.HiddenOffset, 0f, 0f) + new Vector3(0f, 0.6f, 0f));
            Assert.True(slot.Y < headerBottom, $"slot 0 at {slot}, header bottom at {headerBottom}");
            foreach (var (stepZ, top) in ShelfRoom.Steps)
            {
                var p = Screen2(new Vector3(ShelfRoom.StandWidth * 0.5f, top, stepZ));
                Assert.True(p.Y < height && p.X <= width, $"shelf step at {p} off a {width}x{height} view");
            }
        });
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(450, 1000)]
    [InlineData(1000, 700)]
    public void What_waits_off_stage_is_out_of_view(int width, int height)
    {
        MainSceneWorld.OnView(width, height, (_, scene) =>
        {
            var camera = scene.Camera;
            var waiting = new (string Name, GameObject Object)[]
            {
                ("the vacuum cleaner", scene.Rig.Cleaner.GameObject),
                ("the foam thrower", scene.Foam.Thrower.GameObject),
                ("the foam cleaner", scene.Foam.Cleaner.GameObject),
                ("the shelf room", scene.Shelf.Root),
            };
            foreach (var (name, go) in waiting)
            {
                foreach (var renderer in go.GetComponentsInChildren<Renderer>(includeInactive: true))
                {
                    var b = renderer.Bounds;
                    var min = new Vector2(float.MaxValue);
                    var max = new Vector2(float.MinValue);
                    for (var i = 0; i < 8; i++)
                    {
                        var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                        var p = camera.WorldToScreenPoint(corner);
                        min = Vector2.Min(min, new Vector2(p.X, p.Y));
                        max = Vector2.Max(max, new Vector2(p.X, p.Y));
                    }
                    var overlaps = min.X < width && max.X > 0f && min.Y < height && max.Y > 0f;
                    Assert.False(overlaps, $"{name}'s {renderer.GameObject.Name} shows at {min}..{max} on a {width}x{height} view");
                }
            }
        });
    }
}
