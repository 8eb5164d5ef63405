namespace Engine.Desktop;

/// <summary>
/// The left button's state for the frame, from the window library's state after its event poll and the raw presses
/// and releases the display reported since the last frame. The library keeps only a state: a press and its release
/// that arrive between two polls (a quick tap on a trackpad, a scripted click) leave it up, and the click is lost.
/// The raw events still show the click; when the library never saw that press, it is played as a down this frame
/// and an up the next, so a tap on a button works as a held click does.
/// </summary>
internal sealed class PointerButtonSampler
{
    // Taps played one after another (a double tap inside one frame becomes down, up, down, up); more are dropped.
    private const int MaxOwedTaps = 3;

    private bool _libraryDownLastFrame;
    private bool _rawHeld;
    private bool _librarySawPress;
    private bool _tapDown;
    private int _owedTaps;

    /// <summary>
    /// The button's state for this frame. <paramref name="rawEvents"/> holds the raw events since the last frame in
    /// the order they came, true for a press and false for a release, counted only while the pointer was over the
    /// game view.
    /// </summary>
    public bool Sample(bool libraryDown, ReadOnlySpan<bool> rawEvents)
    {
        foreach (var press in rawEvents)
        {
            if (press)
            {
                _rawHeld = true;
                // The library may have read the press one poll before the raw event was read here.
                _librarySawPress = libraryDown || _libraryDownLastFrame;
            }
            else if (_rawHeld)
            {
                _rawHeld = false;
                if (!_librarySawPress && !libraryDown)
                    _owedTaps = Math.Min(_owedTaps + 1, MaxOwedTaps);
            }
        }
        if (libraryDown)
            _librarySawPress = true;
        _libraryDownLastFrame = libraryDown;

        if (_tapDown)
        {
            // The up after a played tap, even when a new press is already down: it shows from the next frame.
            _tapDown = false;
            return false;
        }
        if (libraryDown)
        {
            // A real press now: taps still owed from before it are stale.
            _owedTaps = 0;
            return true;
        }
        if (_owedTaps > 0)
        {
            _owedTaps--;
            _tapDown = true;
            return true;
        }
        return false;
    }
}
