using System.Numerics;
using App.Content.Carpets;
using App.Scenes;
using Engine;
using Kestrel;

namespace App.Tests.Scenes;

[Collection(EngineWorldCollection.Name)]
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

            foreach (var corner in RangeCorners(scene.Rig.Cleaner))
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

    /// <summary>
    /// Every cleaner, driven to any corner of its area and facing any way, stays whole on the screen: body, nozzle
    /// and handle. For a given heading the positions that keep every vertex on the screen form a convex set, so the
    /// area's corners stand for all of it.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(450, 1000)]
    [InlineData(768, 1024)]
    public void Each_cleaner_stays_whole_in_view_anywhere_in_its_range(int width, int height)
    {
        MainSceneWorld.OnView(width, height, (world, scene) =>
        {
            var camera = scene.Camera;
            var cleaner = scene.Rig.Cleaner;
            var worst = "";
            var worstOut = 0f;
            for (var skin = 0; skin < VacuumCleanerController.NozzleSkinPrefabNames.Length; skin++)
            {
                StorageModule.SetValue(PlayerData.CurrentSkinIndexKey, skin);
                cleaner.SetCurrentNozzleSkin();
                foreach (var corner in RangeCorners(cleaner))
                {
                    for (var heading = 0; heading < 360; heading += 15)
                    {
                        cleaner.Transform.SetPositionAndRotation(corner, MathUtil.Euler(0f, heading, 0f));
                        foreach (var renderer in cleaner.GetComponentsInChildren<Renderer>())
                        {
                            if ((camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0)
                                continue;
                            var mesh = renderer.GameObject.GetComponent<MeshFilter>()?.Mesh;
                            var toWorld = renderer.Transform.LocalToWorldMatrix;
                            foreach (var vertex in mesh?.Vertices ?? [])
                            {
                                var p = camera.WorldToScreenPoint(Vector3.Transform(vertex, toWorld));
                                var outside = MathF.Max(MathF.Max(-p.X, p.X - width), MathF.Max(-p.Y, p.Y - height));
                                if (outside > worstOut)
                                {
                                    worstOut = outside;
                                    worst = $"skin {skin} at {corner} facing {heading}°: its {renderer.GameObject.Name} reaches {p.X:0}, {p.Y:0}";
                                }
                            }
                        }
                    }
                }
            }
            Assert.True(worstOut <= 0f, $"{worst} on a {width}x{height} view, {worstOut:0} px out");
        });
    }

    /// <summary>
    /// However narrow the cleaner's area, every cleaner's nozzle still reaches every spot of every carpet: for each
    /// spot some heading and some point of the cleaning plane put the cleaner inside its area.
    /// </summary>
    [Fact]
    public void Each_cleaners_nozzle_reaches_all_of_every_carpet()
    {
        MainSceneWorld.OnView(540, 960, (world, scene) =>
        {
            var cleaner = scene.Rig.Cleaner;
            var carpets = new (string Name, CarpetOutline Outline)[]
            {
                ("round", CarpetTemplates.Round), ("square", CarpetTemplates.Square), ("rect", CarpetTemplates.Rect), ("oval", CarpetTemplates.Oval),
            };
            var missed = new List<string>();
            for (var skin = 0; skin < VacuumCleanerController.NozzleSkinPrefabNames.Length; skin++)
            {
                StorageModule.SetValue(PlayerData.CurrentSkinIndexKey, skin);
                cleaner.SetCurrentNozzleSkin();
                var footprints = new List<Vector3[]>();
                for (var heading = 0; heading < 360; heading += 45)
                    footprints.Add(Footprint(cleaner, heading));
                foreach (var (name, outline) in carpets)
                {
                    var misses = 0;
                    for (var z = -3.2f; z <= 3.2f; z += 0.04f)
                    {
                        for (var x = -3.2f; x <= 3.2f; x += 0.04f)
                        {
                            var spot = EdgeSnapped(outline, x, z);
                            if (spot is not { } s)
                                continue;
                            if (!footprints.Any(f => f.Any(p => Reachable(cleaner, s - p))) && misses++ < 3)
                                missed.Add($"skin {skin} misses the {name} carpet at {s.X:0.00}, {s.Z:0.00}");
                        }
                    }
                }
            }
            Assert.True(missed.Count == 0, string.Join("\n", missed));
        });
    }

    /// <summary>The corners of the area the cleaner may move in.</summary>
    private static Vector3[] RangeCorners(VacuumCleanerController cleaner)
    {
        var (x, z) = (cleaner.XRange, cleaner.ZRange);
        return new[] { new Vector3(x.X, 0f, z.X), new Vector3(x.Y, 0f, z.X), new Vector3(x.X, 0f, z.Y), new Vector3(x.Y, 0f, z.Y) }
            .Select(cleaner.ClampToRange).ToArray();
    }

    /// <summary>
    /// A spot of the carpet for a point of a grid: none outside it, and a point near the edge moved onto a line just
    /// inside the edge, so the edge itself is tried wherever the grid lies.
    /// </summary>
    private static Vector3? EdgeSnapped(CarpetOutline outline, float x, float z)
    {
        var d = outline.Distance(x, z);
        if (d >= 0f)
            return null;
        if (d < -0.06f)
            return new Vector3(x, 0f, z);
        const float e = 1e-3f;
        var normal = Vector2.Normalize(new Vector2(outline.Distance(x + e, z) - outline.Distance(x - e, z), outline.Distance(x, z + e) - outline.Distance(x, z - e)));
        var moved = new Vector2(x, z) - normal * (d + 0.01f);
        return new Vector3(moved.X, 0f, moved.Y);
    }

    private static bool Reachable(VacuumCleanerController cleaner, Vector3 position) =>
        Vector3.DistanceSquared(cleaner.ClampToRange(position), position) < 1e-8f;

    /// <summary>
    /// Points of the cleaning plane, relative to a cleaner at the origin facing a heading: its vertices drawn a
    /// little toward its middle, and the middle.
    /// </summary>
    private static Vector3[] Footprint(VacuumCleanerController cleaner, int heading)
    {
        cleaner.Transform.SetPositionAndRotation(Vector3.Zero, MathUtil.Euler(0f, heading, 0f));
        var plane = cleaner.CurrentSkin!.CleaningPlaneRenderer!;
        var toWorld = plane.Transform.LocalToWorldMatrix;
        var points = plane.GameObject.GetComponent<MeshFilter>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, toWorld) with { Y = 0f }).ToList();
        var middle = points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Count;
        return points.Select(p => Vector3.Lerp(middle, p, 0.98f)).Append(middle).ToArray();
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
