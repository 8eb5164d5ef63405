using Engine;

namespace Kestrel;

/// <summary>Waits until a stream stops (only when it is playing at creation).</summary>
internal sealed class WaitForEndAudio : CustomYieldInstruction
{
    private bool _isPlaying;

    public WaitForEndAudio(AudioStream? stream)
    {
        if (!stream || !stream!.IsPlaying())
            return;
        _isPlaying = true;
        stream.OnStop += () => _isPlaying = false;
    }

    public override bool KeepWaiting => _isPlaying;
}
