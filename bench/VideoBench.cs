/*
 * Has ffmpeg make a short clip, plays it in a loop through the engine at a fixed 1/60 s step, and
 * prints what playback cost. Run first lets playback settle, then takes allocation and time
 * figures frame by frame, then times the texture copy by itself. The texture is taken from the
 * player before it is stopped, and the temporary folder is deleted only after that.
 */
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// A 640x360, 30 fps clip (made by the system's ffmpeg from its own test source) played for ten seconds of game
/// time, the main thread waiting for each due picture: how fast the worker decodes, what the main thread spends per
/// frame and allocates, and the cost of one picture's copy into the texture.
/// </summary>
public static class VideoBench
{
    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var folder = Directory.CreateTempSubdirectory("tidytufts-videobench").FullName;
        var clip = Path.Combine(folder, "clip.mp4");
        MakeClip(clip);
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        var player = new GameObject("Video").AddComponent(new VideoPlayer { Url = clip, IsLooping = true, WaitForDecoder = true });
        player.Play();
        // The first picture and 60 more frames go by before any counter is read, so start-up work
        // stays out of the figures.
        loop.RunUntil(() => player.IsPlaying && player.Frame >= 0, 600);
        loop.RunFrames(60);

        // Game time becomes frames at 60 a second: the default 10 s gives 600 frames, in which a
        // 30 fps clip has about 300 pictures due.
        var frames = (int)(seconds * 60);
        var uploadsBefore = player.FramesUploaded;
        long allocated = 0, allocatingFrames = 0, largest = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // This counter covers the calling thread only, so what a decoding thread allocates is
            // not in the figures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            loop.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            allocatingFrames += bytes > 0 ? 1 : 0;
            largest = Math.Max(largest, bytes);
        }
        watch.Stop();
        var uploads = player.FramesUploaded - uploadsBefore;

        var texture = player.Texture!;
        var texels = new Color32[texture.Width * texture.Height];
        // The average of 300 copies is printed in microseconds: 60 ms in total would read as 200
        // us each.
        var copy = Stopwatch.StartNew();
        for (var i = 0; i < 300; i++)
        {
            texture.SetPixels32(texels);
            texture.Apply();
        }
        copy.Stop();
        player.Stop();
        Directory.Delete(folder, recursive: true);

        Console.WriteLine($"video: {texture.Width}x{texture.Height} at {player.Info?.FrameRate ?? 30:0.#} fps, {frames} frames ({seconds:0.#} s of game time), {uploads} pictures shown");
        Console.WriteLine($"  wall time for {seconds:0.#} s of video: {watch.Elapsed.TotalSeconds:F2} s ({uploads / watch.Elapsed.TotalSeconds:F0} pictures decoded per second)");
        Console.WriteLine($"  main thread allocated: {(double)allocated / frames:F1} bytes per frame on average; {allocatingFrames} of {frames} frames allocated anything, the largest {largest} bytes");
        Console.WriteLine($"  one picture copied into the texture: {copy.Elapsed.TotalMilliseconds / 300 * 1000:F0} us");
    }

    private static void MakeClip(string path)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // The clip holds 3 s at 30 fps, 90 pictures, so longer runs depend on the player looping.
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=640x360:r=30:d=3", "-c:v", "libx264", "-pix_fmt", "yuv420p", path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading the error stream to its end before waiting keeps ffmpeg from blocking on a full
        // pipe, which would leave WaitForExit hanging.
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg could not make the clip (is it installed?)");
    }
}
