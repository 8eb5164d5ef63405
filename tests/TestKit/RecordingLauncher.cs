using Engine;

namespace TidyTufts.Tests;

/// <summary>Takes the addresses handed to the system instead of opening them, while installed (for one test).</summary>
public sealed class RecordingLauncher : IUrlLauncher, IDisposable
{
    public RecordingLauncher() => UrlOpener.Launcher = this;

    public List<string> Opened { get; } = new();

    public bool Launch(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return true;
    }

    /// <summary>Puts the system's launcher back.</summary>
    public void Dispose() => UrlOpener.Launcher = null!;
}
