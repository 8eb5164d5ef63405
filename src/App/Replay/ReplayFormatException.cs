namespace App.Replay;

/// <summary>A replay file that cannot be read: not one, from a newer version, cut short or damaged.</summary>
internal sealed class ReplayFormatException(string message, Exception? inner = null) : Exception(message, inner);
