using System.Globalization;
using System.Text;
using FFMpegCore;

namespace Engine;

/// <summary>
/// Decodes one video file on a worker thread. ffprobe reads the size and frame rate, and pictures larger than the
/// source limits are refused there, before anything is decoded; ffmpeg then turns the picture into raw RGBA frames
/// (bottom row first, as textures keep texels, and scaled to fit a maximum size) that arrive through its standard
/// output into a small pool of reused buffers. The pool bounds memory and makes ffmpeg wait while nobody takes
/// frames. A looping decoder runs a new ffmpeg over the same file for every pass. Both programs run as this
/// decoder's own processes (<see cref="DecoderProcess"/>): stopping the decoder kills them at once, and so does the
/// end of the game.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    /// <summary>Frames decoded ahead of the one on screen.</summary>
    public const int BufferedFrames = 4;

    /// <summary>ffprobe describes one stream in a few kilobytes; a longer answer is refused.</summary>
    private const int MaxProbeChars = 256 * 1024;

    private readonly VideoFrameQueue _free = new(BufferedFrames);
    private readonly VideoFrameQueue _ready = new(BufferedFrames);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _path;
    private readonly int _maxWidth;
    private readonly int _maxHeight;
    private readonly bool _loop;
    private readonly int _maxSourceSide;
    private readonly long _maxSourcePixels;
    private volatile VideoInfo? _info;
    private volatile string? _error;
    private long _decoded;

    private VideoDecoder(string path, int maxWidth, int maxHeight, bool loop, int maxSourceSide, long maxSourcePixels)
    {
        _path = path;
        _maxWidth = Math.Max(1, maxWidth);
        _maxHeight = Math.Max(1, maxHeight);
        _loop = loop;
        _maxSourceSide = Math.Max(1, maxSourceSide);
        _maxSourcePixels = Math.Max(1, maxSourcePixels);
    }

    /// <summary>The decoded size and rate once the file has been probed; null before (and after a failed probe).</summary>
    public VideoInfo? Info => _info;

    /// <summary>Why decoding stopped early; null while it works or after a clean end.</summary>
    public string? Error => _error;

    /// <summary>No frame is waiting and none will come: the file ended (without looping), failed, or was stopped.</summary>
    public bool IsFinished => _ready.IsFinished;

    /// <summary>
    /// Starts probing and decoding <paramref name="path"/> (a checked local file) on the thread pool. A picture wider
    /// or taller than <paramref name="maxSourceSide"/>, or of more than <paramref name="maxSourcePixels"/> pixels, is
    /// refused: decoding it would take ffmpeg far more memory than the small picture it ends up as.
    /// </summary>
    public static VideoDecoder Start(string path, int maxWidth, int maxHeight, bool loop, int maxSourceSide, long maxSourcePixels)
    {
        var decoder = new VideoDecoder(path, maxWidth, maxHeight, loop, maxSourceSide, maxSourcePixels);
        _ = Task.Run(decoder.RunAsync);
        return decoder;
    }

    /// <summary>
    /// Takes the next decoded frame in stream order, waiting up to <paramref name="waitMilliseconds"/> for one
    /// (0: only look). The caller hands the buffer back with <see cref="Release"/>.
    /// </summary>
    public bool TryTake(out VideoFrame frame, int waitMilliseconds = 0) => _ready.TryTake(out frame, waitMilliseconds);

    /// <summary>Returns a frame's buffer to the pool so the worker can decode into it again.</summary>
    public void Release(VideoFrame frame)
    {
        if (!_stop.IsCancellationRequested)
            _free.Add(frame);
    }

    /// <summary>Stops decoding: ffprobe or ffmpeg is killed at once (waiting only for it to be gone) and the worker ends.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        // Kills the running process through the token's registration, on this thread.
        _stop.Cancel();
        // Wakes a worker waiting for a free buffer.
        _free.Complete();
    }

    /// <summary>The decoded size: the picture's own (turned by its rotation) fitted inside the maximum.</summary>
    internal static (int Width, int Height) FitInside(int width, int height, int maxWidth, int maxHeight)
    {
        var scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    private async Task RunAsync()
    {
        var token = _stop.Token;
        try
        {
            var info = await ProbeAsync(token).ConfigureAwait(false);
            for (var i = 0; i < BufferedFrames; i++)
                _free.Add(new VideoFrame(info.Width, info.Height));
            _info = info;
            for (var pass = 0; !token.IsCancellationRequested; pass++)
            {
                var before = Interlocked.Read(ref _decoded);
                await DecodePassAsync(info, pass, token).ConfigureAwait(false);
                if (token.IsCancellationRequested || _error is not null)
                    break;
                if (Interlocked.Read(ref _decoded) == before)
                {
                    _error = "no picture could be decoded from the file";
                    break;
                }
                if (!_loop)
                    break;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Stopped by the player.
        }
        catch (Exception e)
        {
            // The worker reports every failure to the player; nothing escapes the thread pool.
            _error = Describe(e);
        }
        finally
        {
            _ready.Complete();
        }
    }

    private async Task<VideoInfo> ProbeAsync(CancellationToken token)
    {
        string answer;
        int exitCode;
        string lastError;
        using (var probe = DecoderProcess.Start(GlobalFFOptions.GetFFProbeBinaryPath(), new[]
        {
            "-v", "error", "-print_format", "json", "-show_format", "-show_streams", "-select_streams", "v:0", "file:" + _path,
        }, token))
        {
            answer = await ReadLimitedAsync(probe.Output, token).ConfigureAwait(false);
            exitCode = await probe.WaitForExitAsync(token).ConfigureAwait(false);
            lastError = probe.LastError;
        }
        if (exitCode != 0)
            throw new InvalidDataException($"ffprobe exited with code {exitCode}" + (lastError.Length == 0 ? "" : $": {lastError}"));
        var stream = ProbedStream.Parse(answer);
        int width = stream.Width, height = stream.Height;
        if (width > _maxSourceSide || height > _maxSourceSide || (long)width * height > _maxSourcePixels)
            throw new InvalidDataException($"the picture is {width}x{height}, larger than the {_maxSourceSide} pixels a side and {_maxSourcePixels} pixels in all that are decoded");
        if (Math.Abs(stream.Rotation) % 180 == 90)
            (width, height) = (height, width);
        var (w, h) = FitInside(width, height, _maxWidth, _maxHeight);
        var rate = stream.AverageFrameRate;
        if (!double.IsFinite(rate) || rate <= 0)
            rate = stream.RealFrameRate;
        if (!double.IsFinite(rate) || rate <= 0)
            rate = 30;
        rate = Math.Clamp(rate, 1, 120);
        return new VideoInfo(w, h, rate, stream.Duration, stream.Codec);
    }

    private static async Task<string> ReadLimitedAsync(Stream output, CancellationToken token)
    {
        using var reader = new StreamReader(output, Encoding.UTF8);
        var text = new StringBuilder();
        var chunk = new char[4096];
        int read;
        while ((read = await reader.ReadAsync(chunk.AsMemory(), token).ConfigureAwait(false)) > 0)
        {
            if (text.Length + read > MaxProbeChars)
                throw new InvalidDataException($"ffprobe described the file in more than {MaxProbeChars} characters");
            text.Append(chunk, 0, read);
        }
        return text.ToString();
    }

    private async Task DecodePassAsync(VideoInfo info, int pass, CancellationToken token)
    {
        var frameBytes = info.Width * info.Height * 4;
        var rate = info.FrameRate.ToString("0.###", CultureInfo.InvariantCulture);
        // "file:" keeps ffmpeg from reading any other protocol out of the path. -max_pixels stops a stream whose
        // pictures grow far past the probed limit later on; it counts coded pictures, which codecs pad (1080 rows are
        // coded as 1088), so it leaves room above the limit.
        var guard = Math.Min(int.MaxValue, _maxSourcePixels * 2);
        int exitCode;
        string lastError;
        using (var ffmpeg = DecoderProcess.Start(GlobalFFOptions.GetFFMpegBinaryPath(), new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error",
            "-max_pixels", guard.ToString(CultureInfo.InvariantCulture),
            "-i", "file:" + _path,
            "-an", "-sn", "-dn", "-r", rate, "-vf", $"scale={info.Width}:{info.Height},vflip",
            "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        }, token))
        {
            await ReadFramesAsync(ffmpeg.Output, frameBytes, pass, token).ConfigureAwait(false);
            exitCode = await ffmpeg.WaitForExitAsync(token).ConfigureAwait(false);
            lastError = ffmpeg.LastError;
        }
        if (exitCode != 0 && !token.IsCancellationRequested)
            _error = $"ffmpeg exited with code {exitCode}" + (lastError.Length == 0 ? "" : $": {lastError}");
    }

    private async Task ReadFramesAsync(Stream stream, int frameBytes, int pass, CancellationToken token)
    {
        while (true)
        {
            if (!_free.TakeOrStop(out var frame, token))
                throw new OperationCanceledException(token);
            var got = 0;
            while (got < frameBytes)
            {
                var n = await stream.ReadAsync(frame.Bytes.AsMemory(got, frameBytes - got), token).ConfigureAwait(false);
                if (n == 0)
                {
                    // The end of the pass; a partly written last frame is dropped.
                    _free.Add(frame);
                    return;
                }
                got += n;
            }
            frame.Index = Interlocked.Increment(ref _decoded) - 1;
            frame.Pass = pass;
            _ready.Add(frame);
        }
    }

    private static string Describe(Exception e) => e switch
    {
        InvalidDataException => e.Message,
        System.ComponentModel.Win32Exception => $"the video decoder (ffmpeg) cannot be started: {e.Message}",
        _ => $"{e.GetType().Name}: {e.Message.Split('\n')[0].Trim()}",
    };
}
