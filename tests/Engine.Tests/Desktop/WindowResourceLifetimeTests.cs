using System.Numerics;
using Engine.Desktop;
using Engine.Tests.UI;
using Raylib_cs;

namespace Engine.Tests.Desktop;

/// <summary>Native memory of the window stays flat however often the game rebuilds or animates what it shows.</summary>
public class WindowResourceLifetimeTests
{
    private const int Size = 200;

    [WindowFact]
    public void A_label_growing_through_every_size_shares_a_few_glyph_atlases_and_frees_them()
    {
        using var window = new WindowSession(Size, Size);
        _ = new UiFixture(Size, Size);
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Element(canvas, "label", Vector2.Zero, new Vector2(60, 30));
        rect.GameObject.AddComponent(new Text { Value = "12", FontSize = 20, Alignment = TextAnchor.MiddleCenter });
        if (Font.Default.IsBuiltin)
            return; // no font file on this machine: the window draws with its own single built-in atlas

        var before = LiveGpuResources.Count(GpuResourceKind.FontAtlas);
        var target = Raylib.LoadRenderTexture(Size, Size);
        using var gpu = new RaylibGpuResources();
        var drawer = new UiCanvasDrawer(gpu);
        try
        {
            // A pop animation: 20 px to 100 px and back, one pixel size per frame, twice over.
            for (var round = 0; round < 2; round++)
            {
                for (var px = 20; px <= 100; px++)
                    DrawAt(px);
                for (var px = 100; px >= 20; px--)
                    DrawAt(px);
            }
            // A quarter-octave ladder from 20 to 100 px has 10 steps; one atlas per pixel size would be 81.
            Assert.InRange(LiveGpuResources.Count(GpuResourceKind.FontAtlas) - before, 1, 10);
        }
        finally
        {
            drawer.Dispose();
            Raylib.UnloadRenderTexture(target);
        }
        Assert.Equal(before, LiveGpuResources.Count(GpuResourceKind.FontAtlas));

        void DrawAt(int pixels)
        {
            rect.Transform.LocalScale = Vector3.One * (pixels / 20f);
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            drawer.Draw();
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            Assert.Equal(1, drawer.LastDrawnCount);
        }
    }

    [WindowFact]
    public void Labels_of_every_size_draw_sharp_from_one_distance_field_atlas_per_font()
    {
        using var window = new WindowSession(Size, Size);
        _ = new UiFixture(Size, Size);
        var canvas = UiFixture.Canvas();
        var sizes = new[] { 12, 24, 48, 110 };
        for (var i = 0; i < sizes.Length; i++)
        {
            // The small ones down the left; the largest in the right half, its stem across the middle row.
            var at = i < sizes.Length - 1 ? new Vector2(-70, -60 + i * 40) : new Vector2(50, 0);
            var rect = UiFixture.Element(canvas, "label" + i, at, new Vector2(60, 30));
            rect.GameObject.AddComponent(new Text { Value = "I", FontSize = sizes[i], Alignment = TextAnchor.MiddleCenter, Color = Color.White });
        }
        if (Font.Default.IsBuiltin)
            return; // no font file on this machine: the window draws with its own single built-in atlas

        // The atlas picture made ahead on a worker thread, as the game does at start, is the one drawn from.
        UiCanvasDrawer.PrepareDistanceField(Font.Default);
        var before = LiveGpuResources.Count(GpuResourceKind.FontAtlas);
        var target = Raylib.LoadRenderTexture(Size, Size);
        using var gpu = new RaylibGpuResources();
        var drawer = new UiCanvasDrawer(gpu);
        Raylib_cs.Image image;
        try
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            drawer.Draw();
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            Assert.Equal(1, LiveGpuResources.Count(GpuResourceKind.FontAtlas) - before);
            image = Raylib.LoadImageFromTexture(target.Texture);
        }
        finally
        {
            drawer.Dispose();
            Raylib.UnloadRenderTexture(target);
        }
        Assert.Equal(before, LiveGpuResources.Count(GpuResourceKind.FontAtlas));
        try
        {
            // Across the stem of the largest "I" (drawn at over twice the atlas size): solid ink with edges one
            // or two pixels wide, not a blur.
            int solid = 0, edge = 0;
            for (var x = Size / 2; x < Size; x++)
            {
                var g = Raylib.GetImageColor(image, x, Size / 2).G;
                if (g > 230)
                    solid++;
                else if (g > 25)
                    edge++;
            }
            Assert.InRange(solid, 6, 40);
            Assert.InRange(edge, 1, 4);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [WindowFact]
    public void Textures_and_meshes_rebuilt_level_after_level_keep_one_gpu_copy_each()
    {
        using var window = new WindowSession(Size, Size);
        _ = new UiFixture(Size, Size);
        var live = new LiveCopies();
        using var gpu = new RaylibGpuResources();
        using var gpuMeshes = new RaylibMeshes();
        Texture2D? texture = null;
        Mesh? mesh = null;
        for (var level = 0; level < 5; level++)
        {
            // Each level replaces its carpet texture and mesh, and animates the mesh while it plays.
            EngineObject.DestroyImmediate(texture);
            EngineObject.DestroyImmediate(mesh);
            texture = new Texture2D(64, 64);
            texture.Fill(Color.White);
            texture.Apply();
            mesh = MeshFactory.Quad(1f, 1f);
            mesh.IsDynamic = true;
            for (var frame = 0; frame < 3; frame++)
            {
                texture.SetPixel(frame, frame, Color.Red);
                texture.Apply();
                mesh.Vertices[0].Y += 0.1f;
                mesh.MarkModified();
                Assert.NotEqual(0u, gpu.GetTexture(texture).Id);
                Assert.NotNull(gpuMeshes.Get(mesh, 0));
            }
            gpu.FlushDestroyed();
            gpuMeshes.Prune();
            live.AssertMore(1);
        }
        gpu.Dispose();
        gpuMeshes.Dispose();
        live.AssertMore(0);
    }

    [WindowFact]
    public void Copies_of_textures_and_meshes_no_longer_drawn_are_freed_and_uploaded_again_when_shown()
    {
        using var window = new WindowSession(Size, Size);
        _ = new UiFixture(Size, Size);
        var live = new LiveCopies();
        using var gpu = new RaylibGpuResources();
        using var gpuMeshes = new RaylibMeshes();
        var shown = new Texture2D(8, 8);
        var dropped = new Texture2D(8, 8); // left for the collector, never destroyed
        var shownMesh = MeshFactory.Quad();
        var droppedMesh = MeshFactory.Quad();
        gpu.GetTexture(dropped);
        gpuMeshes.Get(droppedMesh, 0, frame: 0);
        for (var frame = 0; frame <= RaylibGpuResources.IdleFrames; frame++)
        {
            gpu.GetTexture(shown);
            gpuMeshes.Get(shownMesh, 0, frame);
            gpu.EndFrame();
        }
        gpuMeshes.Prune(RaylibGpuResources.IdleFrames);
        live.AssertMore(1);

        // Shown again: a fresh copy with the current texels.
        dropped.SetPixel(0, 0, Color.Red);
        dropped.Apply();
        Assert.NotEqual(0u, gpu.GetTexture(dropped).Id);
        Assert.NotNull(gpuMeshes.Get(droppedMesh, 0, RaylibGpuResources.IdleFrames + 1));
        live.AssertMore(2);
    }

    /// <summary>Live texture and mesh copies at the start of a test, to compare later counts with.</summary>
    private sealed class LiveCopies
    {
        private readonly int _textures = LiveGpuResources.Count(GpuResourceKind.Texture);
        private readonly int _meshes = LiveGpuResources.Count(GpuResourceKind.Mesh);

        public void AssertMore(int each)
        {
            Assert.Equal(_textures + each, LiveGpuResources.Count(GpuResourceKind.Texture));
            Assert.Equal(_meshes + each, LiveGpuResources.Count(GpuResourceKind.Mesh));
        }
    }
}
