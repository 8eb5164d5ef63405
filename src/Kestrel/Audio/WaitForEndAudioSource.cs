using Engine;

namespace Kestrel;

/// <summary>
/// Waits while an audio source plays or holds a playback position (paused part-way). A source paused before its
/// first frame sits at position 0, so being paused counts as well. Ends if the source is gone.
/// </summary>
internal sealed class WaitForEndAudioSource : CustomYieldInstruction
{
    private readonly AudioSource? _source;

    public WaitForEndAudioSource(AudioSource? source) => _source = source;

    public override bool KeepWaiting
    {
        get
        {
            try
            {
                return _source != null && (_source.IsPlaying || _source.IsPaused || _source.Time != 0f);
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
            {
                return false;
            }
        }
    }
}
