/*
 * Shows preloader progress as a whole-number percentage, written once on waking and again on each
 * UpdateProgress call.
 */
using System.Globalization;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>The "Loading… 45%" line under the preloader bar, following the preloader's progress.</summary>
internal sealed class PreloaderPercentLabel : PreloaderProgressView
{
    public Text? Label { get; set; }

    protected override void Awake()
    {
        base.Awake();
        UpdateProgress(ServiceProvider.Preloader?.Progress ?? 0f);
    }

    public override void UpdateProgress(float progress)
    {
        // The cast drops the fraction, so 0.459 shows 45% and 100% appears only at full progress.
        if (Label != null)
            Label.Value = "Loading… " + ((int)(Math.Clamp(progress, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
