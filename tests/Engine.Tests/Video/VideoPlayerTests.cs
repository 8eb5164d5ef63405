/*
 * Exercises VideoPlayer from end to end with clips made in a temporary folder: preparing, playing,
 * looping, refusing input and ending the child processes that read a clip. A test puts a player on
 * a new game object, calls Prepare or Play, then steps the engine loop by hand and checks the
 * player's state and events. The loop runs on a fixed 1/60 s clock, so the expected picture
 * numbers follow from how many frames were run, not from real time. The constructor sets up the
 * folder, loop and log sink, and Dispose undoes them.
 */
namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// The random last part gives each test instance its own folder, so deleting it at the end
    /// cannot remove a clip another test is using.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-video-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLoop _loop;
    private readonly CapturingLogSink _log = new();

    public VideoPlayerTests()
    {
        Directory.CreateDirectory(_folder);
        _loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // The sink sits in the static Log, so one left behind would go on collecting messages from
        // later tests.
        Log.RemoveSink(_log);
        EngineLoop.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private VideoPlayer Player(string path, bool loop = false)
    {
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        player.Url = path;
        player.IsLooping = loop;
        return player;
    }

    private static void AssertNear(Color32 expected, Color32 actual, string where)
    {
        // Takes the largest difference over red, green and blue, which leaves room for the colour
        // shifts of lossy encoding: an expected 0x2F (47) passes from 31 to 63. Alpha is not
        // compared.
        var off = Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B)));
        Assert.True(off <= 16, $"{where}: expected about {expected}, got {actual}");
    }

    [VideoFact]
    public void A_prepared_video_shows_its_first_picture_upright_then_plays_to_its_end_on_the_frame_clock()
    {
        var path = Path.Combine(_folder, "clip.mp4");
        // One second at ten a second gives ten pictures, numbered 0 to 9.
        TestVideos.Make(path, 64, 48, seconds: 1, rate: 10);
        var player = Player(path);
        int prepared = 0, ended = 0;
        player.PrepareCompleted += _ => prepared++;
        player.LoopPointReached += _ => ended++;

        player.Prepare();
        _loop.RunFrame();

        Assert.True(player.IsPrepared);
        Assert.Equal(1, prepared);
        var texture = player.Texture!;
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        Assert.Equal(10, player.Info!.FrameRate, 3);
        // Texels are kept bottom row first: the clip's bottom half is the lower rows.
        AssertNear(new Color32(0x2F, 0x8F, 0x8A, 255), texture.GetPixel32(4, 4), "bottom left");
        AssertNear(new Color32(0xE8, 0x73, 0x5C, 255), texture.GetPixel32(60, 44), "top right");
        // Counts distinct colours over 28 by 20 texels in the centre. A blank or flat picture
        // would give one or a few, so more than 20 shows that real detail was decoded.
        var middle = new HashSet<Color32>();
        for (var y = 14; y < 34; y++)
        {
            for (var x = 18; x < 46; x++)
                middle.Add(texture.GetPixel32(x, y));
        }
        Assert.True(middle.Count > 20, $"the test pattern in the middle shows {middle.Count} colours");

        player.Play();
        // 33 steps of 1/60 s make 0.55 s, which is 5.5 pictures at ten a second, so picture 5 is
        // showing.
        _loop.RunFrames(33);
        Assert.Equal(5, player.Frame);
        Assert.True(player.IsPlaying);

        // 93 steps in all make 1.55 s, well past the one-second clip. The player must rest on its
        // last picture, 9, and report the end once although frames keep running.
        _loop.RunFrames(60);
        Assert.Equal(9, player.Frame);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, ended);
        Assert.Null(player.Error);
    }

    [VideoFact]
    public void A_looping_video_starts_again_and_keeps_counting_its_pictures()
    {
        var path = Path.Combine(_folder, "short.mp4");
        // Half a second at ten a second gives five pictures per pass.
        TestVideos.Make(path, 32, 32, seconds: 0.5, rate: 10);
        var player = Player(path, loop: true);
        var loops = 0;
        player.LoopPointReached += _ => loops++;

        player.Play();
        // 91 steps make about 1.52 s, three whole passes and the start of a fourth. Frame does not
        // return to 0 at a loop: it reaches 15, and pictures 0 to 15 make 16 uploads.
        _loop.RunFrames(91);

        Assert.True(player.IsPlaying);
        Assert.Equal(15, player.Frame);
        Assert.Equal(3, loops);
        Assert.Equal(16, player.FramesUploaded);
    }

    [VideoFact]
    public void Large_pictures_are_decoded_at_a_size_that_fits_the_limit()
    {
        var path = Path.Combine(_folder, "wide.mp4");
        TestVideos.Make(path, 320, 160, seconds: 0.3, rate: 10);
        var player = Player(path);
        // The clip is 320 by 160, so the width is the tighter bound: 100/320 = 0.3125, and 160 *
        // 0.3125 = 50. The shape is kept, not stretched to 100 by 100.
        player.MaxTextureWidth = 100;
        player.MaxTextureHeight = 100;

        player.Prepare();
        _loop.RunFrame();

        Assert.Equal((100, 50), (player.Texture!.Width, player.Texture.Height));
    }

    [VideoFact]
    public void An_undecodable_file_reports_an_error_and_leaves_the_player_stopped()
    {
        var path = Path.Combine(_folder, "broken.mp4");
        // The file exists under an absolute path, so the name checks pass and the failure has to
        // come from its contents. The bytes are computed, so every run sees the same ones.
        File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 % 251)).ToArray());
        var player = Player(path);
        string? reported = null;
        player.ErrorReceived += (_, reason) => reported = reason;

        player.Play();
        _loop.RunFrames(2);

        Assert.NotNull(reported);
        Assert.Equal(reported, player.Error);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);
        Assert.Contains(_log.Entries, e => e.Message.Contains("cannot play", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "no file given")]
    [InlineData("relative/clip.mp4", "only absolute file paths")]
    [InlineData("/tmp/a\"b.mp4", "quotes")]
    [InlineData("/no/such/folder/clip.mp4", "no such file")]
    [InlineData("file://remote.example/clip.mp4", "only files on this machine")]
    public void Names_that_are_not_an_existing_local_file_are_refused_before_decoding(string url, string reason)
    {
        var player = Player(url);
        string? reported = null;
        player.ErrorReceived += (_, r) => reported = r;

        // No frame is run after this call, so the error event must be raised inside Prepare
        // itself.
        player.Prepare();

        Assert.Contains(reason, reported);
        Assert.False(player.IsPrepared);
    }

    /// <summary>
    /// 2048x64 has few pixels but is wider than the accepted 1920. 1600x1600 is narrower than that,
    /// yet has 2,560,000 pixels against 2,073,600 for 1920x1080, so a check on width alone would
    /// let it through.
    /// </summary>
    [VideoTheory]
    [InlineData(2048, 64, true)]
    [InlineData(1600, 1600, true)]
    [InlineData(1920, 1080, false)]
    public void Pictures_larger_than_the_source_limits_are_refused_when_probed(int width, int height, bool refused)
    {
        var path = Path.Combine(_folder, "large.mp4");
        TestVideos.Make(path, width, height, seconds: 0.1, rate: 10);
        var player = Player(path);

        player.Prepare();
        _loop.RunFrames(2);

        Assert.Equal(!refused, player.IsPrepared);
        if (refused)
            Assert.Contains($"{width}x{height}", player.Error, StringComparison.Ordinal);
    }

    [VideoTheory]
    [InlineData("stop")]
    [InlineData("destroy")]
    [InlineData("quit")]
    [InlineData("process exit")]
    public void The_decoder_process_ends_as_soon_as_its_player_stops(string how)
    {
        // Long enough that one pass of ffmpeg is still running, held back by the full pipe and frame pool.
        var path = Path.Combine(_folder, "running.mp4");
        TestVideos.Make(path, 64, 48, seconds: 10, rate: 10);
        var player = Player(path, loop: true);
        player.Play();
        _loop.RunFrames(3);
        Assert.True(player.IsPlaying);
        // Without a running process at this point, the empty list after the stop would prove
        // nothing.
        Assert.NotEmpty(ChildProcesses.Running(path));

        switch (how)
        {
            case "stop":
                player.Stop();
                break;
            case "destroy":
                EngineObject.DestroyImmediate(player.GameObject);
                break;
            case "quit":
                _loop.SendApplicationQuit();
                break;
            default:
                // What the end of the process runs, for players nobody stopped.
                DecoderProcess.KillAll();
                break;
        }

        // Checked straight after the stop with no frame or wait in between, so each way of
        // stopping must have ended the process before it returned.
        Assert.Empty(ChildProcesses.Running(path));
    }

    [VideoFact]
    public void A_probe_that_never_ends_is_killed_when_its_player_stops()
    {
        // A named pipe nobody writes keeps ffprobe waiting for the file's first bytes.
        var path = Path.Combine(_folder, "stalled.mp4");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            mkfifo.WaitForExit();
        var player = Player(path);
        player.Prepare();
        var deadline = Environment.TickCount64 + (long)LoopWaits.Guard.TotalMilliseconds;
        // The probe process may not have started when Prepare returns, so this polls for it. The
        // deadline keeps a probe that never starts from hanging the test; the assertion below
        // fails instead.
        while (ChildProcesses.Running(path).Count == 0 && Environment.TickCount64 < deadline)
            Thread.Yield();
        Assert.NotEmpty(ChildProcesses.Running(path));

        player.Stop();

        Assert.Empty(ChildProcesses.Running(path));
    }
}
