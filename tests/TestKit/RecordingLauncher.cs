using Engine;

namespace TidyTufts.Tests;

/// <summary>Takes the addresses handed to the system instead of opening them, while installed (for one test).</summary>
public sealed class RecordingLauncher : IUrlLauncher, IDisposable
{
    public RecordingLauncher() => UrlOpener.Launcher = this;

    public List<string> Opened { get; } = new();

    /// <summary>What the system answers: false plays a system that could not open the address.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Launch(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return Succeeds;
    }

    /// <summary>Puts the system's launcher back.</summary>
    public void Dispose() => UrlOpener.Launcher = null!;
}
