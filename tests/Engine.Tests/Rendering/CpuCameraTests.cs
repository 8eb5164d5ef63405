/*
 * Renders small scenes through RenderPipeline into RenderTextures and checks single texels, texel
 * counts and change tracking. The tests share one pattern: reset the loop, aim RenderScene's
 * top-down camera at a target, add geometry, run frames, then read the target back. That camera
 * sees 10 world units, so a world coordinate w lands on texel (w + 5) / 10 * size. Besides the
 * picture itself, some tests check how much was redrawn, through the pipeline's statistics and the
 * texture's version.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CpuCameraTests
{
    [Fact]
    public void Orthographic_camera_draws_its_layers_into_the_target_with_x_and_z_growing_along_columns_and_rows()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(64, 64);
        RenderScene.TopDownCamera(rt, Layers.Mask(Layers.CleaningMarks));
        // A 2.5 x 2.5 square in the +x/+z quarter: world x 2.5..5 maps to columns 48..63, z 2.5..5 to rows 48..63.
        RenderScene.Square(3.75f, 3.75f, 2.5f, RenderScene.Mark, Layers.CleaningMarks);
        RenderScene.Square(-3f, -3f, 2f, new Color32(255, 0, 0, 255), Layers.Default, "culled");

        loop.RunFrame();

        Assert.Equal(RenderScene.Mark, rt.GetTexel(56, 56));
        Assert.Equal(RenderScene.Mark, rt.GetTexel(48, 48));
        Assert.Equal(RenderScene.Mark, rt.GetTexel(63, 63));
        Assert.Equal(RenderScene.Background, rt.GetTexel(47, 56));
        Assert.Equal(RenderScene.Background, rt.GetTexel(56, 47));
        // The red square spans -4 to -2 on both axes, which is texels 6 to 19, so this texel would
        // be red if the culling mask were ignored.
        Assert.Equal(RenderScene.Background, rt.GetTexel(16, 16)); // the other layer is not drawn
        Assert.Equal(16 * 16, RenderScene.Count(rt, RenderScene.Mark));
        Assert.Equal(64 * 64 - 16 * 16, RenderScene.Count(rt, RenderScene.Background));
    }

    [Fact]
    public void Moving_geometry_touches_only_the_old_and_new_footprint_and_matches_a_full_redraw()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(128, 128);
        var fresh = new RenderTexture(128, 128);
        var mask = Layers.Mask(Layers.CleaningMarks);
        var camera = RenderScene.TopDownCamera(rt, mask);
        var square = RenderScene.Square(0, 0, 1f, RenderScene.Mark, Layers.CleaningMarks);
        var pipeline = RenderPipeline.Instance;

        loop.RunFrame();
        Assert.Equal(128 * 128, pipeline.Stats.RasterTexels); // first render: the whole target

        // The version is taken before the move, so ChangedSince below covers just what the second
        // frame wrote.
        var before = rt.Version;
        square.Transform.Position = new Vector3(2f, 0, 1f);
        loop.RunFrame();

        // Old and new squares are about 13 texels wide each: the redraw covers their union, far from the full target.
        Assert.InRange(pipeline.Stats.RasterTexels, 1, 128 * 128 / 10);
        var changed = rt.ChangedSince(before);
        Assert.False(changed.IsEmpty);
        // At 12.8 texels per unit the old centre (0, 0) falls on texel (64, 64), and the new one
        // (2, 1) on (89.6, 76.8), which truncates to (89, 76).
        Assert.True(changed.Contains(64, 64)); // where the square was
        Assert.True(changed.Contains(89, 76)); // where it is now
        // The rectangle around both squares spans 3 x 2 units, about 39 x 26 texels or some 1000,
        // which leaves room under 1600.
        Assert.True(changed.Area < 40 * 40);

        // A second camera that has never rendered draws everything from scratch: same texels.
        camera.Enabled = false;
        RenderScene.TopDownCamera(fresh, mask, "fresh");
        loop.RunFrame();
        Assert.Equal(fresh.ReadPixels32(), rt.ReadPixels32());

        // Nothing moved: nothing changes.
        camera.Enabled = true;
        // One frame runs before the version is read, so that any work caused by enabling the
        // camera again is not counted as a change.
        loop.RunFrame();
        var steady = rt.Version;
        loop.RunFrame();
        Assert.Equal(steady, rt.Version);
    }

    [Fact]
    public void Writing_the_target_elsewhere_makes_the_next_render_a_full_one()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(32, 32);
        RenderScene.TopDownCamera(rt, Layers.Mask(Layers.CleaningMarks));
        RenderScene.Square(0, 0, 2f, RenderScene.Mark, Layers.CleaningMarks);
        loop.RunFrame();

        // This write does not come from the camera. A redraw limited to moved geometry would leave
        // red behind, because the square stands still.
        rt.Clear(Color.Red);
        loop.RunFrame();

        Assert.Equal(0, RenderScene.Count(rt, (Color32)Color.Red));
        Assert.Equal(RenderScene.Mark, rt.GetTexel(16, 16));
    }

    [Fact]
    public void Textured_transparent_and_vertex_coloured_triangles_shade_per_texel()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(20, 20);
        var camera = RenderScene.TopDownCamera(rt, Layers.Everything);
        camera.BackgroundColor = Color.Black;

        // Left half of a 2x1 texture red, right half white; the plane spans the whole view.
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.White);
        tex.Apply();
        var textured = new Material(Shader.Find(Shader.UnlitTextureName)!) { MainTexture = tex, Color = new Color(1, 1, 1, 1) };
        var floor = new GameObject("floor");
        MeshRenderer.AddTo(floor, MeshFactory.Plane(10, 10), textured);

        // Half-transparent blue over the middle.
        var glass = new GameObject("glass");
        // One unit above the floor and still below the camera at height 10, so the glass lies in
        // front of the floor.
        glass.Transform.Position = new Vector3(0, 1, 0);
        MeshRenderer.AddTo(glass, MeshFactory.Plane(2, 2), new Material(Shader.Find(Shader.UnlitTransparentName)!) { Color = new Color(0, 0, 1, 0.5f) });

        loop.RunFrame();

        // Texel 2 is centred at world x -3.75, in the red half. Texel 17 is centred at 3.75, in
        // the white half.
        Assert.Equal(new Color32(255, 0, 0, 255), rt.GetTexel(2, 10));
        Assert.Equal(new Color32(255, 255, 255, 255), rt.GetTexel(17, 10));
        var blended = rt.GetTexel(10, 10); // white under 50 % blue
        // White under half blue gives red 255 * 0.5 = 127.5, and blue stays 127.5 + 127.5 = 255.
        // The ranges allow for rounding.
        Assert.InRange(blended.R, 126, 129);
        Assert.InRange(blended.B, 254, 255);
    }

    [Fact]
    public void Back_faces_are_culled_unless_the_material_draws_both_sides()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(16, 16);
        RenderScene.TopDownCamera(rt, Layers.Everything);
        var upsideDown = RenderScene.Square(0, 0, 10, RenderScene.Mark, Layers.Default);
        // Half a turn about x makes the square face down, away from the camera, without moving its
        // centre.
        upsideDown.Transform.Rotation = MathUtil.Euler(180, 0, 0);

        loop.RunFrame();
        Assert.Equal(RenderScene.Background, rt.GetTexel(8, 8));

        // Only the material changes here, not the geometry, so the next frame must notice that too
        // and redraw.
        upsideDown.GetComponent<MeshRenderer>()!.Material!.Cull = CullMode.Off;
        loop.RunFrame();
        Assert.Equal(RenderScene.Mark, rt.GetTexel(8, 8));
    }

    [Fact]
    public void Particles_are_drawn_as_camera_facing_quads_of_their_size_and_colour()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(40, 40);
        RenderScene.TopDownCamera(rt, Layers.Everything);
        var go = new GameObject("particles");
        go.Transform.Position = new Vector3(2.5f, 0, 2.5f);
        var system = go.AddComponent<ParticleSystem>();
        // With no shape and no speed the particles stay at the emitter's position, so the texels
        // they cover can be worked out exactly.
        system.Shape.Enabled = false;
        system.StartSpeed = 0f;
        system.StartSize = 2f;
        system.StartLifetime = 10f;
        system.StartColor = new Color(1, 0, 0, 1);
        // No continuous emission: the particles come from the burst alone.
        system.Emission.RateOverTime = 0f;
        system.Emission.SetBursts(new ParticleBurst(0f, 3));

        loop.RunFrames(3);

        Assert.True(system.ParticleCount > 0);
        // A 2 x 2 world-unit quad around (2.5, 2.5): texels 26..33 on both axes (4 texels per unit).
        var red = new Color32(255, 0, 0, 255);
        Assert.Equal(red, rt.GetTexel(30, 30));
        Assert.Equal(red, rt.GetTexel(26, 33));
        Assert.Equal(RenderScene.Background, rt.GetTexel(25, 30));
        Assert.Equal(RenderScene.Background, rt.GetTexel(10, 10));
        // The particles lie on top of one another in opaque red, so however many there are they
        // cover one 8 x 8 footprint.
        Assert.Equal(8 * 8, RenderScene.Count(rt, red));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(117f)]
    public void A_flat_quad_covers_the_same_texels_as_its_two_triangles_drawn_apart(float degrees)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var asQuad = new RenderTexture(64, 64);
        var asTriangles = new RenderTexture(64, 64);
        // The two layers only keep the shapes apart: one camera sees the quad and the other the
        // split copy, in the same frame and at the same pose.
        RenderScene.TopDownCamera(asQuad, Layers.Mask(Layers.CleaningMarks), "quad camera");
        RenderScene.TopDownCamera(asTriangles, Layers.Mask(Layers.CarpetCollider), "triangle camera");

        var quad = RenderScene.Square(0.37f, -0.81f, 5.3f, RenderScene.Mark, Layers.CleaningMarks, "quad");
        var split = RenderScene.Square(0.37f, -0.81f, 5.3f, RenderScene.Mark, Layers.CarpetCollider, "split");
        var mesh = split.GetComponent<MeshFilter>()!.Mesh!;
        mesh.Triangles = [0, 3, 1, 0, 2, 3]; // the same two triangles, listed so they are not taken as one quad
        quad.Transform.Rotation = MathUtil.Euler(0, degrees, 0);
        split.Transform.Rotation = MathUtil.Euler(0, degrees, 0);

        loop.RunFrame();

        Assert.Equal(asTriangles.ReadPixels32(), asQuad.ReadPixels32());
        // Two blank targets would also be equal, so the count proves that something of the right
        // size was drawn.
        Assert.InRange(RenderScene.Count(asQuad, RenderScene.Mark), 1100, 1200); // 5.3 x 5.3 units at 6.4 texels per unit: about 1150
    }
}
