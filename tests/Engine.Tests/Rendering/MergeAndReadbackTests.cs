/*
 * Tests texture-to-texture blits that work only where something changed, and reading render
 * textures back to the CPU. In the accumulation tests a top-down camera draws a moving square into
 * Current, and the Accumulator on the same object then merges it into Result and copies that to
 * Buffer for the next frame. The read-back tests queue requests that are answered when a later
 * frame runs, or copy from the active target at once. All of them start by resetting the loop.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MergeAndReadbackTests
{
    /// <summary>Merges what the camera saw into an accumulated result after every render, as the cleaning camera does.</summary>
    private sealed class Accumulator : Behaviour, IPostRenderHandler
    {
        public RenderTexture Current = null!;
        public RenderTexture Result = null!;
        public RenderTexture Buffer = null!;
        public Material Merge = null!;

        public void OnPostRender()
        {
            // Buffer holds the result of the previous frame and is an input of the merge. It is
            // refreshed from Result only afterwards, so the old marks are read before they are
            // replaced.
            Merge.SetTexture("_BufferFrame", Buffer);
            Graphics.Blit(Current, Result, Merge);
            Graphics.Blit(Result, Buffer);
        }
    }

    private static (Accumulator Acc, GameObject Cleaner) BuildAccumulation(int size)
    {
        var current = new RenderTexture(size, size);
        var camera = RenderScene.TopDownCamera(current, Layers.Mask(Layers.CleaningMarks));
        // RenderScene's blue background would be merged as well. A clear one adds nothing where
        // there is no mark.
        camera.BackgroundColor = Color.Clear;
        var acc = camera.GameObject.AddComponent<Accumulator>();
        acc.Current = current;
        acc.Result = new RenderTexture(size, size);
        acc.Buffer = new RenderTexture(size, size);
        var shader = Shader.Register(new Shader("Tests/MaxMerge") { BlitKernel = new MaxBlitKernel("_BufferFrame") });
        acc.Merge = new Material(shader);
        var cleaner = RenderScene.Square(-2, -2, 1f, RenderScene.Mark, Layers.CleaningMarks, "cleaner");
        return (acc, cleaner);
    }

    [Fact]
    public void Max_merge_keeps_every_mark_and_works_only_where_marks_change()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var (acc, cleaner) = BuildAccumulation(128);
        var pipeline = RenderPipeline.Instance;

        loop.RunFrame();
        for (var i = 1; i <= 4; i++)
        {
            cleaner.Transform.Position = new Vector3(-2 + i, 0, -2 + i);
            loop.RunFrame();
        }

        // Every position the cleaner visited stays marked in the result; the current frame shows only the last.
        for (var i = 0; i <= 4; i++)
        {
            // The centre of the square as a texel: i = 0 gives 3 / 10 * 128 = 38.4, so 38, and i =
            // 4 gives 89.6, so 89.
            var texel = (int)((-2 + i + 5) / 10f * 128);
            Assert.Equal(255, acc.Result.GetTexel(texel, texel).G);
            Assert.Equal(i == 4 ? 255 : 0, acc.Current.GetTexel(texel, texel).G);
        }
        Assert.Equal(0, acc.Result.GetTexel(120, 5).G);
        Assert.Equal(acc.Result.ReadPixels32(), acc.Buffer.ReadPixels32());

        // A step of the cleaner merges a few hundred texels, not the 2 x 16384 of two full copies.
        cleaner.Transform.Position = new Vector3(3, 0, 3);
        loop.RunFrame();
        // The step from (2, 2) to (3, 3) touches a 2 x 2 unit area, about 26 x 26 = 676 texels.
        // Merge and copy together make about 1350.
        Assert.InRange(pipeline.Stats.BlitTexels, 1, 2000);

        // Standing still: the merge and the copy find nothing to do.
        loop.RunFrame();
        // The frame before this one still had to erase the previous footprint from Current or
        // settle it. Only the frame after it is measured.
        var version = acc.Result.Version;
        loop.RunFrame();
        Assert.Equal(0, pipeline.Stats.BlitTexels);
        Assert.Equal(version, acc.Result.Version);
    }

    [Fact]
    public void Clearing_the_result_restarts_the_accumulation_with_a_full_merge()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var (acc, cleaner) = BuildAccumulation(64);
        loop.RunFrame();
        cleaner.Transform.Position = new Vector3(2, 0, 2);
        loop.RunFrame();

        acc.Result.Clear(Color.Clear);
        // Both must be cleared. Marks left in Buffer would come back into Result with the next
        // merge.
        acc.Buffer.Clear(Color.Clear);
        loop.RunFrame();

        Assert.Equal(0, acc.Result.GetTexel(19, 19).G); // the old mark at (-2, -2) is gone
        // The cleaner has not moved since the last frame, so Current is unchanged. Its mark
        // returns only if the outside clear forces a merge of the whole texture.
        Assert.Equal(255, acc.Result.GetTexel(45, 45).G); // the cleaner's current spot is marked again
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Asynchronous_read_back_completes_on_the_next_frame_with_what_the_requesting_frame_drew(bool part)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(8, 8);
        rt.Fill(new RectInt(2, 3, 1, 1), RenderScene.Mark);
        loop.RunFrame();
        var requestFrame = Time.FrameCount;
        Color32 seen = default, drawnLater = default;
        // -1 is no frame number, so it shows that the callback has not run yet.
        long doneFrame = -1;
        var region = part ? new RectInt(1, 2, 4, 3) : rt.Bounds;
        AsyncGpuReadback.Request(rt, region, r =>
        {
            Assert.False(r.HasError);
            Assert.Equal(region.Area, r.GetData().Length);
            // The data is row by row and starts at the region's own corner. For texel (2, 3) the
            // part region (1, 2, 4, 3) gives (3 - 2) * 4 + 2 - 1 = 5, and the whole texture gives
            // 26.
            seen = r.GetData()[(3 - region.Y) * region.Width + 2 - region.X];
            drawnLater = r.GetData()[(4 - region.Y) * region.Width + 4 - region.X];
            // Set last, so a failed check above leaves it at -1 and the comparison after the frame
            // fails too.
            doneFrame = Time.FrameCount;
        });
        rt.Fill(new RectInt(4, 4, 1, 1), Color.White); // drawn after the request, in the same frame
        Assert.Equal(-1, doneFrame);

        loop.RunFrame();

        Assert.Equal(requestFrame + 1, doneFrame);
        Assert.Equal(RenderScene.Mark, seen);
        Assert.Equal(Color32.White, drawnLater);
    }

    [Fact]
    public void Asynchronous_read_back_reports_errors_when_reads_fail_or_the_texture_is_gone()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(4, 4);
        var results = new List<bool>();
        RenderPipeline.Instance.FailAsyncReadbacks = true;
        AsyncGpuReadback.Request(rt, r => results.Add(r.HasError));
        loop.RunFrame();
        // Switched off again before the second request, so that its error can come only from the
        // destroyed texture.
        RenderPipeline.Instance.FailAsyncReadbacks = false;

        AsyncGpuReadback.Request(rt, r => results.Add(r.HasError));
        // The request is still pending here. It must be answered with an error, not dropped.
        EngineObject.DestroyImmediate(rt);
        loop.RunFrame();

        Assert.Equal(new[] { true, true }, results);
    }

    [Fact]
    public void Synchronous_read_copies_the_active_target_into_a_texture()
    {
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var rt = new RenderTexture(4, 4);
        rt.Fill(new RectInt(1, 2, 2, 1), new Color32(10, 200, 30, 40));
        var tex = new Texture2D(4, 4, TextureFormat.RGB24);
        // Active is static, so the earlier value is put back for whatever runs next.
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        tex.ReadPixels(new RectInt(0, 0, 4, 4), 0, 0);
        RenderTexture.Active = previous;
        tex.Apply();

        Assert.Equal(new Color32(10, 200, 30, 255), tex.GetPixel32(2, 2)); // no alpha channel: reads as opaque
        Assert.Equal(new Color32(0, 0, 0, 255), tex.GetPixel32(0, 0));
    }
}
