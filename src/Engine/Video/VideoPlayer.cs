namespace Engine;

/// <summary>
/// Plays a local video file into a texture. <see cref="Prepare"/> starts decoding on a worker (see
/// <see cref="VideoDecoder"/>); once the first picture has arrived the player is prepared and <see cref="Texture"/>
/// shows it. <see cref="Play"/> then runs the video on the unscaled frame clock, looping when asked: every frame
/// the main thread takes the picture that is due and copies it into the texture, whose GPU copy follows on the next
/// draw. Headless, the player waits for the decoder instead of dropping frames, so a run shows the same pictures at
/// the same frames every time. A file that cannot be played raises <see cref="ErrorReceived"/>; nothing throws.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoDecoder? _decoder;
    private VideoFrame? _next;
    private Texture2D? _texture;
    private double _clock;
    private long _taken = -1;
    private long _shown = -1;
    private int _pass;
    private bool _preparing;
    private bool _playing;
    private bool _paused;

    /// <summary>The file to play: an absolute path or a file:// address.</summary>
    public string Url { get; set; } = "";

    public bool IsLooping { get; set; } = true;

    /// <summary>
    /// Wait for the decoder when a picture is due but not decoded yet, rather than showing the last one again: a
    /// deterministic frame sequence for headless runs (the default there). The wait per frame is bounded.
    /// </summary>
    public bool WaitForDecoder { get; set; } = Application.IsHeadless;

    /// <summary>Longest wait for the decoder in one frame when <see cref="WaitForDecoder"/> is on.</summary>
    public float DecoderWaitLimitSeconds { get; set; } = 5f;

    /// <summary>Pictures larger than this are scaled down (keeping their shape) while decoding.</summary>
    public int MaxTextureWidth { get; set; } = 720;

    public int MaxTextureHeight { get; set; } = 1280;

    /// <summary>Files whose pictures are wider or taller than this are refused when probed (ffmpeg's memory grows with them).</summary>
    public int MaxSourceSide { get; set; } = 1920;

    /// <summary>Files whose pictures hold more pixels than this (a full-HD picture) are refused when probed.</summary>
    public long MaxSourcePixels { get; set; } = 1920L * 1080;

    /// <summary>The first picture has been decoded and <see cref="Texture"/> shows it.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>The picture being shown; null until the first preparation succeeds.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>Size and rate of the decoded pictures once prepared.</summary>
    public VideoInfo? Info => IsPrepared ? _decoder?.Info : null;

    /// <summary>Index of the picture on screen counted over every loop since preparing; -1 before the first.</summary>
    public long Frame => _shown;

    /// <summary>Seconds played since <see cref="Play"/>, over every loop.</summary>
    public double PlaybackTime => _clock;

    /// <summary>Why the last preparation or playback failed; null when it did not.</summary>
    public string? Error { get; private set; }

    /// <summary>Pictures copied into the texture since creation (for benchmarks).</summary>
    public long FramesUploaded { get; private set; }

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Raised when playback reaches the end of the file: where a looping video starts again, or stops.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Starts decoding <see cref="Url"/>; does nothing while a preparation or playback is under way.</summary>
    public void Prepare()
    {
        if (_decoder is not null)
            return;
        Error = null;
        if (!TryResolve(Url, out var path, out var reason))
        {
            Fail(reason);
            return;
        }
        _decoder = VideoDecoder.Start(path, MaxTextureWidth, MaxTextureHeight, IsLooping, MaxSourceSide, MaxSourcePixels);
        _preparing = true;
        _clock = 0;
        _taken = _shown = -1;
        _pass = 0;
    }

    /// <summary>Plays from the start (preparing first when needed), or resumes after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (_decoder is null)
            Prepare();
        if (_decoder is null)
            return;
        _playing = true;
        _paused = false;
    }

    public void Pause()
    {
        if (_playing)
            _paused = true;
    }

    /// <summary>Stops playback and decoding; the texture keeps the last picture.</summary>
    public void Stop()
    {
        ReleaseDecoder();
        IsPrepared = false;
        _preparing = _playing = _paused = false;
        _clock = 0;
    }

    protected override void Update()
    {
        if (_decoder is null)
            return;
        if (_preparing)
        {
            StepPreparation(_decoder);
            return;
        }
        if (!_playing || _paused)
            return;
        _clock += Time.UnscaledDeltaTime;
        Advance(_decoder);
    }

    /// <summary>The decoder ends with the game, not after it.</summary>
    protected override void OnApplicationQuit() => ReleaseDecoder();

    protected override void OnDestroy()
    {
        ReleaseDecoder();
        if (_texture is not null)
            DestroyImmediate(_texture);
        _texture = null;
    }

    private int WaitMilliseconds => (int)Math.Clamp(DecoderWaitLimitSeconds * 1000f, 0f, 60_000f);

    private void StepPreparation(VideoDecoder decoder)
    {
        if (!decoder.TryTake(out var first, WaitForDecoder ? WaitMilliseconds : 0))
        {
            if (decoder.IsFinished)
                Fail(decoder.Error ?? "the file holds no picture");
            else if (WaitForDecoder)
                Log.Warning($"VideoPlayer: \"{Url}\" gave no picture within {DecoderWaitLimitSeconds} s; still waiting.", this);
            return;
        }
        var info = decoder.Info!;
        if (_texture is null || _texture.IsDestroyed || _texture.Width != info.Width || _texture.Height != info.Height)
        {
            if (_texture is { IsDestroyed: false })
                DestroyImmediate(_texture);
            _texture = new Texture2D(info.Width, info.Height) { Name = "Video " + Path.GetFileName(Url) };
        }
        _taken = first.Index;
        Show(decoder, first);
        _preparing = false;
        IsPrepared = true;
        PrepareCompleted?.Invoke(this);
    }

    private void Advance(VideoDecoder decoder)
    {
        var info = decoder.Info!;
        var due = (long)Math.Floor(_clock * info.FrameRate);
        VideoFrame? latest = null;
        while (true)
        {
            if (_next is null)
            {
                var wait = WaitForDecoder && _taken < due ? WaitMilliseconds : 0;
                if (!decoder.TryTake(out var taken, wait))
                {
                    if (decoder.IsFinished)
                    {
                        if (latest is not null)
                            Show(decoder, latest);
                        End(decoder);
                        return;
                    }
                    break;
                }
                _next = taken;
                _taken = taken.Index;
            }
            if (_next.Index > due)
                break;
            // Pictures that are already late are skipped: only the newest due one is copied.
            if (latest is not null)
                decoder.Release(latest);
            latest = _next;
            _next = null;
        }
        if (latest is not null)
            Show(decoder, latest);
    }

    private void Show(VideoDecoder decoder, VideoFrame frame)
    {
        _texture!.SetPixels32(frame.Texels);
        _texture.Apply();
        FramesUploaded++;
        _shown = frame.Index;
        var looped = frame.Pass != _pass;
        _pass = frame.Pass;
        decoder.Release(frame);
        if (looped)
            LoopPointReached?.Invoke(this);
    }

    private void End(VideoDecoder decoder)
    {
        if (decoder.Error is { } error)
        {
            Fail(error);
            return;
        }
        ReleaseDecoder();
        _playing = _paused = false;
        LoopPointReached?.Invoke(this);
    }

    private void Fail(string reason)
    {
        Error = reason;
        ReleaseDecoder();
        IsPrepared = false;
        _preparing = _playing = _paused = false;
        Log.Error($"VideoPlayer: cannot play \"{Url}\": {reason}", this);
        ErrorReceived?.Invoke(this, reason);
    }

    private void ReleaseDecoder()
    {
        _decoder?.Dispose();
        _decoder = null;
        _next = null;
    }

    /// <summary>A local file that exists, named so that it reaches the decoder as one plain path.</summary>
    internal static bool TryResolve(string url, out string path, out string reason)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "no file given";
            return false;
        }
        var text = url;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                reason = "not a file address";
                return false;
            }
            if (uri.IsUnc || !string.IsNullOrEmpty(uri.Host))
            {
                reason = "only files on this machine are played";
                return false;
            }
            text = uri.LocalPath;
        }
        if (text.Any(c => char.IsControl(c) || c == '"'))
        {
            reason = "the file name contains quotes or control characters";
            return false;
        }
        if (!Path.IsPathFullyQualified(text))
        {
            reason = "only absolute file paths are played";
            return false;
        }
        if (!File.Exists(text))
        {
            reason = "no such file";
            return false;
        }
        path = Path.GetFullPath(text);
        reason = "";
        return true;
    }
}
