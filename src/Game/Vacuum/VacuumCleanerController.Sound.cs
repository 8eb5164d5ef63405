using System.Collections;
using Engine;
using Kestrel;

/// <summary>Switching the cleaner on and off: skin pose, start and end sounds, and the running loop.</summary>
public sealed partial class VacuumCleanerController
{
    /// <summary>Switches on: skin pose and swirl, the start sound, then the running loop once the start sound is over.</summary>
    public void TiltOn()
    {
        _currentVacuumCleanerSkin?.OnTiltOn();
        if (_vacuumCleanerEndSound is not null)
            AudioControllerBase.StopSound(_vacuumCleanerEndSound.Name);
        AudioController.PlaySound(_vacuumCleanerStartSound, StreamGroup.FX, SwitchSoundVolume, false);
        var delay = _vacuumCleanerStartSound?.Length ?? 0f;
        if (_progressSoundCoroutine is not null)
            StopCoroutine(_progressSoundCoroutine);
        _progressSoundCoroutine = StartCoroutine(StopLoopIfOffAfter(delay));
        PlayProgressSound(true, delay);
        _tiltedOn = true;
    }

    /// <summary>Switches off (nothing when already off): skin pose, the loop stops, the end sound plays.</summary>
    public void TiltStop()
    {
        if (!_tiltedOn)
            return;
        _currentVacuumCleanerSkin?.OnTiltStop();
        _tiltedOn = false;
        if (_progressSoundCoroutine is not null)
        {
            PlayProgressSound(false, 0f);
            StopCoroutine(_progressSoundCoroutine);
            _progressSoundCoroutine = null;
        }
        if (_vacuumCleanerStartSound is not null)
            AudioControllerBase.StopSound(_vacuumCleanerStartSound.Name);
        _vacuumCleanerProgressAudioSource?.Stop();
        AudioController.PlaySound(_vacuumCleanerEndSound, StreamGroup.FX, SwitchSoundVolume, false);
    }

    /// <summary>Starts the running loop after a delay (at once for 0 or less) or stops it; never with sound off.</summary>
    private void PlayProgressSound(bool play, float delay)
    {
        if (!PlayerData.SoundEnabled)
            return;
        if (_delayedLoopStart is not null)
        {
            StopCoroutine(_delayedLoopStart);
            _delayedLoopStart = null;
        }
        var source = _vacuumCleanerProgressAudioSource;
        if (source is null)
            return;
        if (!play)
        {
            source.Stop();
            return;
        }
        if (delay <= 0f)
            source.Play();
        else
            _delayedLoopStart = StartCoroutine(PlayLoopAfter(delay));
    }

    private IEnumerator PlayLoopAfter(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        _delayedLoopStart = null;
        _vacuumCleanerProgressAudioSource?.Play();
    }

    private IEnumerator StopLoopIfOffAfter(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        if (!_tiltedOn)
            PlayProgressSound(false, 0f);
        _progressSoundCoroutine = null;
    }

    /// <summary>Whether the running loop is playing (for tests and diagnostics).</summary>
    public bool IsLoopPlaying => _vacuumCleanerProgressAudioSource?.IsPlaying ?? false;
}
