using System.Globalization;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>The "Loading… 45%" line under the preloader bar, following the preloader's progress.</summary>
public sealed class PreloaderPercentLabel : Behaviour
{
    private Preloader? _preloader;

    public Text? Label { get; set; }

    protected override void Awake()
    {
        _preloader = ServiceProvider.Preloader;
        if (_preloader is null)
            return;
        _preloader.ProgressChanged += Show;
        Show(_preloader.Progress);
    }

    protected override void OnDestroy()
    {
        if (_preloader != null)
            _preloader.ProgressChanged -= Show;
        _preloader = null;
    }

    private void Show(float progress)
    {
        if (Label != null)
            Label.Value = "Loading… " + ((int)(Math.Clamp(progress, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
