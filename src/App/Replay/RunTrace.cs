using System.Text.Json;
using Engine;
using Kestrel;

namespace App.Replay;

/// <summary>
/// Follows what a run does that a replay must do the same way: the analytics events it sends and the frames its
/// scene changes happen in; and, at the end, reads its final save values.
/// </summary>
internal sealed class RunTrace : IDisposable
{
    public RunTrace()
    {
        AnalyticsProvider.EventSent += OnEvent;
        SceneManager.SceneActivating += OnSceneActivating;
    }

    public List<string> Events { get; } = new();

    public List<long> SceneActivations { get; } = new();

    /// <summary>Every value of the save as JSON text, by key; empty (with a log line) when there is no save.</summary>
    public static SortedDictionary<string, string> SaveValues()
    {
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!StorageModule.IsInitialized || StorageModule.ReadSaveAsBytes() is not { } bytes)
            return values;
        using var document = JsonDocument.Parse(bytes);
        foreach (var entry in document.RootElement.EnumerateObject())
            values[entry.Name] = entry.Value.GetRawText();
        return values;
    }

    public void Dispose()
    {
        AnalyticsProvider.EventSent -= OnEvent;
        SceneManager.SceneActivating -= OnSceneActivating;
    }

    private void OnEvent(string name) => Events.Add(name);

    private void OnSceneActivating(Scene scene) => SceneActivations.Add(Time.FrameCount);
}
