using System.Collections;
using Engine;
using Kestrel.UI.Core;

namespace App.Gallery;

/// <summary>
/// Plays the gallery's script over and over: a HUD screen switch that keeps the shared bar, a window queue, a
/// window stacked over another and closed again, every transition kind toggling on its own tile, and the
/// pressable button's states (the rewarded one pulses while "a video is ready").
/// </summary>
internal sealed class GalleryDirector : Behaviour
{
    public Text? Status { get; set; }

    public List<IUIGroup> Tiles { get; } = new();

    public ButtonKestrel? Rewarded { get; set; }

    /// <summary>The script's steps so far (for tests and the log).</summary>
    public int StepsRun { get; private set; }

    protected override void Start()
    {
        StartCoroutine(Script());
        StartCoroutine(ToggleTiles());
        StartCoroutine(ToggleRewarded());
    }

    private IEnumerator Script()
    {
        var screens = HUDScreenManager.Instance;
        var windows = WindowsManager.Instance;
        while (true)
        {
            Step("HUD screen one: top bar + left panel");
            screens.ShowScreen<GalleryScreenOne>();
            yield return new WaitForSeconds(2f);

            Step("HUD screen two: the top bar stays, the panels swap");
            screens.ShowScreen<GalleryScreenTwo>();
            yield return new WaitForSeconds(2f);

            Step("Window (fade) shows");
            windows.ShowWindow<GalleryFadeWindow>();
            yield return new WaitForSeconds(1.5f);

            Step("Window (slide) queued: the fade window hides first");
            windows.ShowWindow<GallerySlideWindow>();
            yield return new WaitForSeconds(2f);

            Step("Window (scale) stacked over the slide window");
            windows.ShowWindow<GalleryScaleWindow>(closePreviousWindow: false);
            yield return new WaitForSeconds(2f);

            Step("Stacked window closes: the slide window is active again");
            windows.HideWindow<GalleryScaleWindow>();
            yield return new WaitForSeconds(2f);

            Step("All windows hide");
            windows.HideAllVisibleWindows();
            screens.HideActiveScreen();
            yield return new WaitForSeconds(1.5f);
        }
    }

    private IEnumerator ToggleTiles()
    {
        while (true)
        {
            yield return new WaitForSeconds(1.5f);
            foreach (var tile in Tiles)
            {
                if (tile.Visible)
                    tile.Hide();
                else
                    tile.Show(null);
            }
        }
    }

    private IEnumerator ToggleRewarded()
    {
        var ready = true;
        while (true)
        {
            if (Rewarded != null)
                Rewarded.OnAvailabilityChanged(ready);
            yield return new WaitForSeconds(5f);
            ready = !ready;
        }
    }

    private void Step(string text)
    {
        StepsRun++;
        if (Status != null)
            Status.Value = text;
        Log.Info("UiGallery: " + text, this);
    }
}
