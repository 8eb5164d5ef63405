using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// Plays a request's clips one after another on a stream, with the pause before each clip (and an optional pause
/// after the last), looping or completing the stream at the end. It is itself the timed sequence that runs it.
/// </summary>
internal sealed class AudioSequenceStream : IEnumerator
{
    private readonly AudioStream _stream;
    private readonly AudioClip?[] _clips;
    private readonly float[] _intervals;
    private int _index;
    private bool _delayNow;
    private Coroutine? _coroutine;

    public AudioSequenceStream(AudioStream stream, AudioHandler handler)
    {
        _stream = stream;
        _clips = handler.AudioClips;
        _intervals = handler.IntervalsValue ?? Array.Empty<float>();
        Loop = handler.Loop();
        _delayNow = true;
        Length = handler.CalculateFullLength();
        _coroutine = CoroutineHandler.Start(this);
    }

    /// <summary>Total length computed at the start.</summary>
    public float Length { get; }

    public bool Loop { get; set; }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        Current = null;
        {
            if (_delayNow && _index < _intervals.Length)
            {
                var seconds = _intervals[_index];
                Current = _stream.IgnoreListenerPause ? WaitForSecondsRealtime.Of(seconds) : WaitForSeconds.Of(seconds);
                _delayNow = false;
                return true;
            }
            if (_index < _clips.Length)
            {
                var clip = _clips[_index];
                var source = _stream.GetSource();
                if (clip is not null && source is not null)
                {
                    source.Clip = clip;
                    source.Play();
                    Current = new WaitForEndAudioSource(source);
                }
                // A missing clip costs one frame, like any step.
                _delayNow = true;
                _index++;
                return true;
            }
            if (Loop)
            {
                _index = 0;
                _delayNow = true;
                return true; // one frame, then round again
            }
            _coroutine = null;
            _stream.CompleteStream();
            return false;
        }
    }

    public void Reset()
    {
        _index = 0;
        _delayNow = true;
    }

    /// <summary>Stops this sequence's run and forgets its handle.</summary>
    public void StopCoroutine()
    {
        CoroutineHandler.Stop(_coroutine);
        _coroutine = null;
    }
}
