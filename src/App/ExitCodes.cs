namespace App;

/// <summary>What the game's exit status means (listed in the README).</summary>
internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The run finished but the screenshot it was asked for could not be written.</summary>
    public const int ScreenshotFailed = 1;

    /// <summary>No window could be opened (no display, no OpenGL).</summary>
    public const int NoDisplay = 2;

    /// <summary>The data folder is missing and cannot be made, is a file, or cannot be written.</summary>
    public const int DataFolderUnusable = 3;

    /// <summary>The <c>--replay</c> file cannot be read: missing, not a replay, from a newer version, cut short or damaged.</summary>
    public const int ReplayUnreadable = 4;

    /// <summary>The replay ran but did not reach the recorded outcome (the differences are printed).</summary>
    public const int ReplayDiverged = 5;

    /// <summary>Another copy of the game holds the data folder; nothing in it was touched.</summary>
    public const int DataFolderInUse = 6;

    /// <summary>The command line could not be understood.</summary>
    public const int Usage = 64;
}
