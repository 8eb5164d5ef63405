using System.Numerics;

namespace Engine.Tests.Rendering;

public class KeptRendersTests
{
    public enum Change
    {
        Nothing,
        VerticesInPlace,
        TexturePixels,
        MaterialColour,
    }

    /// <summary>
    /// A keeping camera draws a textured square, then something else, then the first scene again, with one input
    /// changed or not in between: the unchanged scene is copied back (no texels rasterized), every change is drawn
    /// anew, and either way the target holds what a camera that never rendered draws.
    /// </summary>
    [Theory]
    [InlineData(Change.Nothing, true)]
    [InlineData(Change.VerticesInPlace, false)]
    [InlineData(Change.TexturePixels, false)]
    [InlineData(Change.MaterialColour, false)]
    public void A_scene_drawn_again_is_copied_back_only_when_nothing_it_drew_changed(Change change, bool copied)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var pipeline = RenderPipeline.Instance;
        var rt = new RenderTexture(64, 64);
        var mask = Layers.Mask(Layers.CleaningMarks);
        var camera = RenderScene.TopDownCamera(rt, mask);
        camera.KeepsRenders = 2;
        var picture = new Texture2D(2, 1);
        picture.SetPixel(0, 0, Color.Red);
        picture.SetPixel(1, 0, Color.White);
        picture.Apply();
        var material = new Material(Shader.Find(Shader.UnlitTextureName)!) { MainTexture = picture, Color = Color.White };
        var square = new GameObject("square") { Layer = Layers.CleaningMarks };
        var mesh = MeshFactory.Plane(4f, 4f);
        MeshRenderer.AddTo(square, mesh, material);

        loop.RunFrame();
        square.Transform.Position = new Vector3(3f, 0f, 2f);
        loop.RunFrame();
        Assert.True(pipeline.Stats.RasterTexels > 0);

        square.Transform.Position = Vector3.Zero;
        switch (change)
        {
            case Change.VerticesInPlace:
                mesh.Vertices = mesh.Vertices.Select(v => v * 0.5f).ToArray();
                break;
            case Change.TexturePixels:
                picture.SetPixel(1, 0, Color.Green);
                picture.Apply();
                break;
            case Change.MaterialColour:
                material.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
                break;
        }
        loop.RunFrame();
        Assert.Equal(copied, pipeline.Stats.RasterTexels == 0);
        var kept = rt.ReadPixels32();

        camera.Enabled = false;
        var fresh = new RenderTexture(64, 64);
        RenderScene.TopDownCamera(fresh, mask, "fresh");
        loop.RunFrame();
        Assert.Equal(fresh.ReadPixels32(), kept);
    }
}
