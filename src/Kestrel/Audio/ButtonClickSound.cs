using Engine;

namespace Kestrel;

/// <summary>Plays the click sound when its scene object is clicked; it keeps playing through the global pause.</summary>
public sealed class ButtonClickSound : Behaviour, IPointerClickHandler
{
    public const string ClickSoundName = "Button - Click";

    public void OnPointerClick(PointerEventData eventData) =>
        AudioControllerBase.Play(new[] { ClickSoundName }).IgnorePause(true).Start();
}
