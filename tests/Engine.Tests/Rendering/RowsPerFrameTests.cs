/*
 * Compares a camera limited by RowsPerFrame with a second camera that draws the same layer whole,
 * so the expected texels are rendered in the test rather than stored. Each test resets the engine
 * loop before building the scene, and drawing advances only through RunFrame. HasRowsLeft tells
 * whether the banded image is still unfinished; its texels are compared once it is false.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A CPU camera drawing its image a band of rows a frame, beside one drawing the same scene whole.</summary>
public class RowsPerFrameTests
{
    /// <summary>
    /// The frame counts in the band theory are worked out from this height, so they change with it.
    /// </summary>
    private const int Size = 64;

    /// <summary>A textured square turned so its edges cross rows, and a flat square over part of it.</summary>
    private static (GameObject Textured, GameObject Flat) BuildScene(int layer)
    {
        // Four different colours, so a band that samples the wrong texel shows up in the
        // comparison.
        var picture = new Texture2D(2, 2);
        picture.SetPixel(0, 0, Color.Red);
        picture.SetPixel(1, 0, Color.White);
        picture.SetPixel(0, 1, Color.Green);
        picture.SetPixel(1, 1, new Color(0.2f, 0.4f, 0.6f, 1f));
        picture.Apply();
        var textured = new GameObject("textured") { Layer = layer };
        textured.Transform.Rotation = MathUtil.Euler(0, 27, 0);
        MeshRenderer.AddTo(textured, MeshFactory.Plane(6f, 6f), new Material(Shader.Find(Shader.UnlitTextureName)!) { MainTexture = picture, Color = Color.White });
        var flat = RenderScene.Square(1.5f, -1f, 3f, RenderScene.Mark, layer, "flat");
        // Raised 0.1 towards the camera above, so the flat square covers the textured one instead
        // of lying in the same plane.
        flat.Transform.Position += new Vector3(0f, 0.1f, 0f);
        flat.Transform.Rotation = MathUtil.Euler(0, -12, 0);
        return (textured, flat);
    }

    /// <summary>
    /// Frames are 64 rows divided by the band, rounded up: 64 / 7 needs 10 with a last band of one
    /// row, 64 / 16 is exactly 4, and 63 leaves a single row for the second frame.
    /// </summary>
    [Theory]
    [InlineData(7, 10)]
    [InlineData(16, 4)]
    [InlineData(63, 2)]
    public void Bands_drawn_over_frames_leave_the_texels_of_a_whole_render(int rows, int frames)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var layer = Layers.CleaningMarks;
        BuildScene(layer);
        var banded = new RenderTexture(Size, Size);
        var camera = RenderScene.TopDownCamera(banded, Layers.Mask(layer), "banded");
        camera.RowsPerFrame = rows;
        var whole = new RenderTexture(Size, Size);
        RenderScene.TopDownCamera(whole, Layers.Mask(layer), "whole");

        // Stops one frame short, so the image must finish on exactly the expected frame, neither
        // sooner nor later.
        for (var i = 1; i < frames; i++)
        {
            loop.RunFrame();
            Assert.True(camera.HasRowsLeft, $"rows left after frame {i}");
        }
        loop.RunFrame();

        Assert.False(camera.HasRowsLeft);
        Assert.Equal(whole.ReadPixels32(), banded.ReadPixels32());
    }

    [Fact]
    public void What_changes_after_the_image_started_does_not_reach_it()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var layer = Layers.CleaningMarks;
        var (textured, flat) = BuildScene(layer);
        var banded = new RenderTexture(Size, Size);
        var camera = RenderScene.TopDownCamera(banded, Layers.Mask(layer), "banded");
        camera.RowsPerFrame = 8;
        var whole = new RenderTexture(Size, Size);
        RenderScene.TopDownCamera(whole, Layers.Mask(layer), "whole");

        loop.RunFrame();
        // The whole camera drew the untouched scene in the same frame in which the banded one drew
        // its first 8 rows.
        var asStarted = whole.ReadPixels32();
        var mesh = textured.GetComponent<MeshFilter>()!.Mesh!;
        for (var i = 0; i < mesh.Vertices.Length; i++)
            mesh.Vertices[i] *= 0.5f; // in place, as a deformer writes
        // Writing into the array's elements does not go through the Vertices setter, so the mesh
        // has to be told.
        mesh.MarkModified();
        flat.Transform.Position = new Vector3(-3f, 0.1f, 3f);
        // The remaining 56 rows are drawn after both changes, and must still show the scene as it
        // was at the first band.
        while (camera.HasRowsLeft)
            loop.RunFrame();

        Assert.Equal(asStarted, banded.ReadPixels32());
        Assert.NotEqual(asStarted, whole.ReadPixels32()); // the change itself shows in a whole render
    }

    [Fact]
    public void A_camera_switched_off_mid_image_starts_over_and_a_finished_one_is_kept()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var pipeline = RenderPipeline.Instance;
        var layer = Layers.CleaningMarks;
        var (_, flat) = BuildScene(layer);
        var banded = new RenderTexture(Size, Size);
        var camera = RenderScene.TopDownCamera(banded, Layers.Mask(layer), "banded");
        camera.RowsPerFrame = 16;
        camera.KeepsRenders = 2;

        loop.RunFrame();
        camera.Enabled = false;
        // Switching off drops the unfinished image at once, without a frame in between.
        Assert.False(camera.HasRowsLeft);
        flat.Transform.Position = new Vector3(-2f, 0.1f, 2f);
        camera.Enabled = true;
        // With 16 of 64 rows a frame, a fresh image still has rows left here. The flat square was
        // moved while the camera was off, so a leftover band from the first start would spoil the
        // comparison below.
        loop.RunFrame();
        Assert.True(camera.HasRowsLeft); // a new image, of the scene as it is now
        while (camera.HasRowsLeft)
            loop.RunFrame();
        var drawn = banded.ReadPixels32();

        camera.Enabled = false;
        var whole = new RenderTexture(Size, Size);
        var reference = RenderScene.TopDownCamera(whole, Layers.Mask(layer), "whole");
        loop.RunFrame();
        Assert.Equal(whole.ReadPixels32(), drawn);

        // The same scene again is copied back whole, in one frame.
        reference.Enabled = false;
        camera.Enabled = true;
        loop.RunFrame();
        Assert.False(camera.HasRowsLeft);
        // No texels rasterized means the finished image was copied back. The reference camera is
        // off by now, so it adds nothing to this count.
        Assert.Equal(0, pipeline.Stats.RasterTexels);
        Assert.Equal(drawn, banded.ReadPixels32());
    }
}
