using Engine;

namespace Kestrel;

/// <summary>
/// Keeps a label in the chosen language: it shows <see cref="UiTexts.Get(string)"/> of its English text when it is
/// enabled and whenever the language changes, at the label's own size or, where the words need more room than its
/// box, smaller down to <see cref="MinScale"/> of it. Once other code writes its own text into the label (a count, a
/// level number) the label is left to that code.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The smallest share of the designed size a text may shrink to.</summary>
    public const float MinScale = 0.6f;

    private Text? _label;
    private string? _shown;
    private float _designSize;

    /// <summary>The English text (the key of the text tables).</summary>
    public string English { get; set; } = string.Empty;

    /// <summary>Makes the text instead of <see cref="English"/>, for words with numbers or links in them.</summary>
    public Func<string>? Compose { get; set; }

    /// <summary>Shows an English text in the chosen language on a label, and keeps it so when the language changes.</summary>
    public static void Show(Text label, string english) => Show(label, english, null);

    /// <summary>Shows what <paramref name="compose"/> makes on a label, made again when the language changes.</summary>
    public static void Show(Text label, Func<string> compose) => Show(label, string.Empty, compose);

    private static void Show(Text label, string english, Func<string>? compose)
    {
        var localized = label.GameObject.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent(new LocalizedText());
        localized.English = english;
        localized.Compose = compose;
        localized._shown = null;
        localized.Apply();
    }

    // Found on first use, which may come before the object is first shown (a window built hidden).
    private Text? Label
    {
        get
        {
            if (_label is null && GameObject.GetComponent<Text>() is { } label)
                (_label, _designSize) = (label, label.FontSize);
            return _label;
        }
    }

    protected override void OnEnable()
    {
        EnabledLabels.Current.Labels.Add(this);
        Apply();
    }

    protected override void OnDisable() => EnabledLabels.Current.Labels.Remove(this);

    /// <summary>Shows the English text in the current language, fitted to the box (nothing once code owns the label).</summary>
    public void Apply()
    {
        if (Label is not { } label || (_shown is not null && label.Value != _shown))
            return;
        label.Value = _shown = Compose?.Invoke() ?? UiTexts.Get(English);
        Fit(label, _designSize);
    }

    /// <summary>Sets a label's size to <paramref name="designSize"/> or, where its text overflows its box, the largest size that fits down to <see cref="MinScale"/>.</summary>
    public static void Fit(Text label, float designSize)
    {
        label.FontSize = designSize;
        var floor = designSize * MinScale;
        while (Overflows(label, designSize) && label.FontSize > floor)
            label.FontSize = MathF.Max(floor, label.FontSize - MathF.Max(1f, designSize * 0.04f));
    }

    /// <summary>Whether the label's text overflows its box (see <see cref="Overflows(Text, float)"/>).</summary>
    public bool Overflows() => Label is { } label && Overflows(label, _designSize);

    /// <summary>
    /// Whether the label's text is wider than its box or takes more lines than the box was made for: as many as lines
    /// of the designed size fill its height, at least one. A line may stand a little over a box of one line's height,
    /// as the glyphs' own space above and below rarely shows.
    /// </summary>
    public static bool Overflows(Text label, float designSize)
    {
        var rect = label.RectTransform.Rect;
        var layout = label.Layout;
        var designLine = label.Font.LineHeight(designSize) * label.LineSpacing;
        var lines = Math.Max(1, (int)MathF.Round(rect.Height / designLine));
        var slack = 0.35f * label.Font.LineHeight(label.FontSize) * label.LineSpacing;
        return layout.Width > rect.Width + 0.5f || layout.LineCount > lines || layout.Height > rect.Height + slack;
    }

    /// <summary>
    /// The world's enabled labels, told of a new language by one listener. A label subscribing on its own would
    /// copy the whole list of listeners each time a screen with text is shown or hidden.
    /// </summary>
    private sealed class EnabledLabels
    {
        private readonly Action<Languages.Language> _onLanguageLoaded;

        private EnabledLabels()
        {
            _onLanguageLoaded = OnLanguageLoaded;
            LocalizationManager.OnLanguageLoaded += _onLanguageLoaded;
        }

        public static EnabledLabels Current => EngineLoop.Current.GetOrCreate(static () => new EnabledLabels());

        /// <summary>In the order they were enabled, which is the order they hear of a new language.</summary>
        public List<LocalizedText> Labels { get; } = new();

        private void OnLanguageLoaded(Languages.Language language)
        {
            // A world that was replaced stops listening.
            if (!ReferenceEquals(EngineLoop.Current.FindInstance<EnabledLabels>(), this))
            {
                LocalizationManager.OnLanguageLoaded -= _onLanguageLoaded;
                return;
            }
            for (var i = 0; i < Labels.Count; i++)
                Labels[i].Apply();
        }
    }
}
