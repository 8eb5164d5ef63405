using System.Diagnostics;
using Xunit;

namespace TidyTufts.Tests;

/// <summary>
/// Small H.264 clips made at test time by the system's ffmpeg from its own synthetic sources, so no outside media
/// is ever used. Each clip's top half is <see cref="Top"/> and its bottom half <see cref="Bottom"/>, with ffmpeg's
/// moving test pattern in a box in the middle, so a test can tell the picture is upright and moving.
/// </summary>
public static class TestVideos
{
    public const string Top = "0xE8735C";
    public const string Bottom = "0x2F8F8A";

    public static bool FfmpegInstalled { get; } = TestTools.FindOnPath("ffmpeg") is not null && TestTools.FindOnPath("ffprobe") is not null;

    /// <summary>Writes an mp4 of the given size, length and rate to <paramref name="path"/> and returns its bytes.</summary>
    public static byte[] Make(string path, int width = 64, int height = 48, double seconds = 1, int rate = 10)
    {
        var ffmpeg = TestTools.FindOnPath("ffmpeg") ?? throw new InvalidOperationException("ffmpeg is not installed (bash .ci/run installs it)");
        var box = $"drawbox=x=0:y={height / 2}:w={width}:h={height / 2}:color={Bottom}:t=fill";
        var pattern = $"testsrc2=s={width / 2}x{height / 2}:r={rate}:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        var start = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[]
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "lavfi", "-i", $"color=c={Top}:s={width}x{height}:r={rate}:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "-f", "lavfi", "-i", pattern,
            "-filter_complex", $"[0:v]{box}[bg];[bg][1:v]overlay=x={width / 4}:y={height / 4}:shortest=1",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", rate.ToString(System.Globalization.CultureInfo.InvariantCulture), path,
        })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg could not make a test video: {errors}");
        return File.ReadAllBytes(path);
    }
}

/// <summary>A test that decodes video: skipped where ffmpeg is missing, except in CI, where it must be there.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute()
    {
        if (!TestVideos.FfmpegInstalled && Environment.GetEnvironmentVariable("CI") is null)
            Skip = "ffmpeg is not installed (bash .ci/run installs it).";
    }
}

/// <summary>A table of video cases: skipped where ffmpeg is missing, except in CI, as <see cref="VideoFactAttribute"/>.</summary>
public sealed class VideoTheoryAttribute : TheoryAttribute
{
    public VideoTheoryAttribute()
    {
        if (!TestVideos.FfmpegInstalled && Environment.GetEnvironmentVariable("CI") is null)
            Skip = "ffmpeg is not installed (bash .ci/run installs it).";
    }
}
