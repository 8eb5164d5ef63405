namespace Engine;

/// <summary>What a video file holds as the player decodes it: the size of the decoded pictures and their rate.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, TimeSpan Duration, string Codec);
