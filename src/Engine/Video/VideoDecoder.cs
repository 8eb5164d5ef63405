using FFMpegCore;
using FFMpegCore.Enums;
using FFMpegCore.Exceptions;
using FFMpegCore.Pipes;

namespace Engine;

/// <summary>
/// Decodes one video file on a worker thread. ffprobe reads the size and frame rate; ffmpeg then turns the picture
/// into raw RGBA frames (bottom row first, as textures keep texels, and scaled to fit a maximum size) that arrive
/// through a pipe into a small pool of reused buffers. The pool bounds memory and makes ffmpeg wait while nobody
/// takes frames. A looping decoder runs a new ffmpeg over the same file for every pass.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    /// <summary>Frames decoded ahead of the one on screen.</summary>
    public const int BufferedFrames = 4;

    private readonly VideoFrameQueue _free = new(BufferedFrames);
    private readonly VideoFrameQueue _ready = new(BufferedFrames);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _path;
    private readonly int _maxWidth;
    private readonly int _maxHeight;
    private readonly bool _loop;
    private volatile VideoInfo? _info;
    private volatile string? _error;
    private long _decoded;

    private VideoDecoder(string path, int maxWidth, int maxHeight, bool loop)
    {
        _path = path;
        _maxWidth = Math.Max(1, maxWidth);
        _maxHeight = Math.Max(1, maxHeight);
        _loop = loop;
    }

    /// <summary>The decoded size and rate once the file has been probed; null before (and after a failed probe).</summary>
    public VideoInfo? Info => _info;

    /// <summary>Why decoding stopped early; null while it works or after a clean end.</summary>
    public string? Error => _error;

    /// <summary>No frame is waiting and none will come: the file ended (without looping), failed, or was stopped.</summary>
    public bool IsFinished => _ready.IsFinished;

    /// <summary>Starts probing and decoding <paramref name="path"/> (a checked local file) on the thread pool.</summary>
    public static VideoDecoder Start(string path, int maxWidth, int maxHeight, bool loop)
    {
        var decoder = new VideoDecoder(path, maxWidth, maxHeight, loop);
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

    /// <summary>Stops decoding: ffmpeg is killed and the worker ends; never waits.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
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
        var analysis = await FFProbe.AnalyseAsync(_path, cancellationToken: token).ConfigureAwait(false);
        var stream = analysis.PrimaryVideoStream ?? throw new InvalidDataException("the file has no video stream");
        if (stream.Width is not > 0 || stream.Height is not > 0)
            throw new InvalidDataException("the video stream has no picture size");
        int width = stream.Width.Value, height = stream.Height.Value;
        if (Math.Abs(stream.Rotation) % 180 == 90)
            (width, height) = (height, width);
        var (w, h) = FitInside(width, height, _maxWidth, _maxHeight);
        var rate = stream.AverageFrameRate;
        if (!double.IsFinite(rate) || rate <= 0)
            rate = stream.RealFrameRate;
        if (!double.IsFinite(rate) || rate <= 0)
            rate = 30;
        rate = Math.Clamp(rate, 1, 120);
        return new VideoInfo(w, h, rate, analysis.Duration, stream.CodecName ?? "");
    }

    private async Task DecodePassAsync(VideoInfo info, int pass, CancellationToken token)
    {
        var frameBytes = info.Width * info.Height * 4;
        var rate = info.FrameRate.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        // "file:" keeps ffmpeg from reading any other protocol out of the path.
        var result = await FFMpegArguments
            .FromFileInput("file:" + _path, verifyExists: false, _ => { })
            .OutputToPipe(new StreamPipeSink((stream, ct) => ReadFramesAsync(stream, frameBytes, pass, ct)), o => o
                .ForceFormat("rawvideo")
                .WithCustomArgument($"-r {rate} -pix_fmt rgba -an -sn -dn -vf scale={info.Width}:{info.Height},vflip"))
            .WithLogLevel(FFMpegLogLevel.Error)
            .CancellableThrough(token, TimeSpan.Zero)
            .ProcessAsynchronously(throwOnError: false)
            .ConfigureAwait(false);
        if (!result.Success && !token.IsCancellationRequested)
        {
            var last = result.StandardError.LastOrDefault(l => !string.IsNullOrWhiteSpace(l));
            _error = $"ffmpeg exited with code {result.ExitCode}" + (last is null ? "" : $": {last.Trim()}");
        }
    }

    private async Task ReadFramesAsync(Stream stream, int frameBytes, int pass, CancellationToken pipeToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(pipeToken, _stop.Token);
        var token = linked.Token;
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
        FFMpegException f => f.Message.Split('\n')[0].Trim(),
        System.ComponentModel.Win32Exception => $"the video decoder (ffmpeg) cannot be started: {e.Message}",
        _ => $"{e.GetType().Name}: {e.Message.Split('\n')[0].Trim()}",
    };
}
