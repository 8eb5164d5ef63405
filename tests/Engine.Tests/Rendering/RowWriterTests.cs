/*
 * Runs two CpuRasterizers side by side over the same moving objects, one writing rows directly and
 * one with that switched off. Build makes the shapes of a named scene and Move changes them after
 * every compared frame, both drawing from one seeded random sequence. The loop is not run: the
 * test collects the draws and renders them itself, with two cameras that differ only in their
 * target. Partway through, outside writes, a new background and a hidden object upset what the row
 * writer remembers.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// Flat opaque frames are written row by row straight into the target, as differences from the last frame where it
/// knows them; the scratch-image path is the reference. Both must give the same texels every frame, and the changed
/// rectangle must hold every texel that changed.
/// </summary>
public class RowWriterTests
{
    /// <summary>
    /// The names are keys for the switch in Build and for the camera settings in the test. A name
    /// without a case in Build would give an empty list, and Move would then fail on objects[0].
    /// </summary>
    public static TheoryData<string> Scenes => new() { "brush", "rotated", "overlapping", "segmented", "fan", "many", "perspective", "keeps colours" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Moving_flat_shapes_give_the_texels_of_the_scratch_path_and_report_every_changed_texel(string scene)
    {
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var mask = Layers.Mask(Layers.CleaningMarks);
        var fast = new RenderTexture(96, 80);
        var reference = new RenderTexture(96, 80);
        var fastCamera = RenderScene.TopDownCamera(fast, mask, "fast");
        var referenceCamera = RenderScene.TopDownCamera(reference, mask, "reference");
        foreach (var camera in new[] { fastCamera, referenceCamera })
        {
            camera.Enabled = false; // driven by hand below
            if (scene == "perspective")
            {
                camera.Orthographic = false;
                camera.Transform.Position = new Vector3(0.5f, 6f, -4f);
                camera.Transform.Rotation = MathUtil.Euler(55, 5, 0);
            }
            if (scene == "keeps colours")
                camera.ClearFlags = CameraClearFlags.Depth;
        }
        // The seed depends only on the name's length, so a failing scene repeats exactly from run
        // to run. A string's hash code would not do, since .NET varies it between processes.
        var random = new Random(scene.Length * 7919);
        var objects = Build(scene, random);
        // Both rasterizers live through all 40 frames, because the row writer works from what it
        // knows of the last one. New ones per frame would never test the differences.
        var rows = new CpuRasterizer();
        var scratch = new CpuRasterizer { WritesRowsDirectly = false };
        var items = new List<DrawItem>();
        var pipeline = RenderPipeline.Instance;

        for (var frame = 0; frame < 40; frame++)
        {
            // Texels and version are both taken before rendering, so they describe the same state
            // for the check below.
            var before = fast.ReadPixels32();
            var version = fast.Version;
            pipeline.CollectDraws(fastCamera, items);
            rows.Render(fastCamera, items);
            pipeline.CollectDraws(referenceCamera, items);
            scratch.Render(referenceCamera, items);

            Assert.True(reference.ReadPixels32().SequenceEqual(fast.ReadPixels32()), $"{scene}: frame {frame} differs from the scratch path");
            var changed = fast.ChangedSince(version);
            var now = fast.Texels;
            for (var i = 0; i < now.Length; i++)
            {
                // The check goes one way: a changed texel must lie in the rectangle, but the
                // rectangle may hold unchanged ones. Index i is row by row, so at width 96 i = 200
                // is texel (8, 2).
                if (now[i] != before[i])
                    Assert.True(changed.Contains(i % fast.Width, i / fast.Width), $"{scene}: frame {frame} changed ({i % fast.Width}, {i / fast.Width}) outside {changed}");
            }

            // Moving comes after the comparison, so frame 0 shows the scene as built, and what
            // happens here in frame n is first seen in frame n + 1.
            Move(objects, random, frame);
            if (frame == 17)
            {
                // Something else writes the target and the background changes: the next frames start over.
                fast.Fill(new RectInt(10, 10, 30, 5), new Color32(9, 9, 9, 255));
                // The reference gets the same write. Where colours are kept the bar stays visible,
                // and the two targets would otherwise differ for good.
                reference.Fill(new RectInt(10, 10, 30, 5), new Color32(9, 9, 9, 255));
            }
            if (frame == 29)
            {
                fastCamera.BackgroundColor = new Color(0.2f, 0.1f, 0.3f, 1f);
                referenceCamera.BackgroundColor = fastCamera.BackgroundColor;
            }
        }
    }

    private static List<GameObject> Build(string scene, Random random)
    {
        var list = new List<GameObject>();
        // Returns the object so that a case can turn it in the same statement, and lists it in
        // creation order, which Move relies on for objects[0].
        GameObject Add(Mesh mesh, Color32 color, Vector3 position)
        {
            var go = new GameObject("shape") { Layer = Layers.CleaningMarks };
            go.Transform.Position = position;
            MeshRenderer.AddTo(go, mesh, Material.UnlitColor(color));
            list.Add(go);
            return go;
        }
        var green = new Color32(0, 255, 0, 255);
        var red = new Color32(255, 0, 0, 255);
        switch (scene)
        {
            case "brush":
            case "perspective":
            case "keeps colours":
                Add(MeshFactory.Plane(0.8f, 0.8f), green, new Vector3(-3f, 0, -2f));
                Add(MeshFactory.Plane(1.3f, 0.6f), red, new Vector3(2f, 0, 1f));
                break;
            case "rotated":
                Add(MeshFactory.Plane(1.5f, 0.9f), green, Vector3.Zero).Transform.Rotation = MathUtil.Euler(0, 30, 0);
                Add(MeshFactory.Plane(1f, 1f), red, new Vector3(1f, 0, 1f)).Transform.Rotation = MathUtil.Euler(0, 45, 0);
                break;
            case "overlapping":
                // Neighbours overlap at the same height and differ in colour, from (0, 200, 255)
                // to (160, 200, 95), so a wrong drawing order would show in the texels.
                for (var i = 0; i < 5; i++)
                    Add(MeshFactory.Plane(1.2f, 1.2f), new Color32((byte)(40 * i), 200, (byte)(255 - 40 * i), 255), new Vector3(i * 0.4f - 1f, 0, i * 0.3f - 0.5f));
                break;
            case "segmented":
                Add(MeshFactory.Plane(2.5f, 1.7f, 3, 2), green, Vector3.Zero).Transform.Rotation = MathUtil.Euler(0, 20, 0);
                break;
            case "fan":
                Add(MeshFactory.Cylinder(1.1f, 0.1f, 12), green, Vector3.Zero);
                break;
            case "many":
                Add(MeshFactory.Sphere(1.2f, 12, 8), green, Vector3.Zero);
                Add(MeshFactory.Plane(0.7f, 0.7f), red, new Vector3(1.5f, 1f, 0));
                break;
        }
        // A shift of up to half a unit either way puts the edges at odd positions within texels.
        foreach (var go in list)
            go.Transform.Position += new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
        return list;
    }

    private static void Move(List<GameObject> objects, Random random, int frame)
    {
        foreach (var go in objects)
        {
            // Mostly small sweeps like a brush, now and then a jump or a turn.
            var step = frame % 11 == 10 ? 2.5f : 0.12f;
            // Subtracting 0.3 makes x drift to the right: a normal step lies between -0.036 and
            // 0.084, and a jump, in frames 10, 21 and 32, between -0.75 and 1.75.
            go.Transform.Position += new Vector3(((float)random.NextDouble() - 0.3f) * step, 0, ((float)random.NextDouble() - 0.5f) * step);
            // Frames 3, 10, 17 and so on add a turn of less than 40 degrees, so even shapes built
            // straight end up at an angle.
            if (frame % 7 == 3)
                go.Transform.Rotation *= MathUtil.Euler(0, (float)random.NextDouble() * 40f, 0);
        }
        // The object is missing from frames 25 to 27 and back in frame 28. It keeps moving while
        // hidden, so it reappears elsewhere. Scenes with one object have nothing to draw in
        // between, and the old shape must still be erased where colours are cleared.
        if (frame == 24)
            objects[0].SetActive(false);
        if (frame == 27)
            objects[0].SetActive(true);
    }
}
