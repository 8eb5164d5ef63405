/*
 * Builds the game's UI headless and checks its languages in three ways: that texts fit their
 * boxes, that the fonts can draw them, and that the settings button switches what is shown and
 * stores the choice. Each test makes its own World, which brings up storage, resources, texts, UI
 * and audio and hands out the loop and the captured log. The loaded texts are static and would
 * outlive a test, so World unloads them both before it builds the UI and when it is disposed.
 */
using App.Scenes;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Tests.Localization;

/// <summary>The game's UI in each language it speaks, on the real UI built headless.</summary>
[Collection(EngineWorldCollection.Name)]
public class LanguageTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the temporary data folder is in
        /// place before storage is initialized.
        /// </summary>
        private readonly TempDataWorld _world = TempDataWorld.Start("languages");

        public World()
        {
            StorageModule.Initialize();
            GameResources.RegisterAll();
            // Must come before the UI is built, so that its labels do not pick up texts left
            // loaded by an earlier test.
            UiTexts.Unload();
            Ui = GameUiBuilder.Build();
            AudioController.Initialize();
            _world.Loop.RunFrames(2);
        }

        public GameUi Ui { get; }

        public CapturingLogSink Log => _world.Sink;

        public EngineLoop Loop => _world.Loop;

        public void Dispose()
        {
            UiTexts.Unload();
            _world.Dispose();
        }
    }

    [Fact]
    public void Every_text_fits_its_box_in_every_language()
    {
        using var world = new World();
        // Labels in closed windows count too, so inactive objects are included. The minimum
        // checked below keeps the test from passing because the search found next to nothing.
        var labels = world.Ui.Canvas.GetComponentsInChildren<LocalizedText>(includeInactive: true);
        Assert.True(labels.Length > 30, $"only {labels.Length} localized labels were found");
        var levelHeader = world.Ui.LevelProgress.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Level");
        var finishTitle = world.Ui.FinishInfo.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Title");
        // Misfits are gathered over all languages and reported together, so one run lists them all
        // with text, box and font size.
        var overflows = new List<string>();
        foreach (var (language, _, _) in Languages.Offered)
        {
            Languages.SetLanguage(language);
            Assert.Equal(language, UiTexts.Current);
            // The longest numbers the headers show.
            LocalizedText.Show(levelHeader, () => UiTexts.Format("LEVEL {0}", 9999));
            LocalizedText.Show(finishTitle, () => UiTexts.Format("LEVEL {0} COMPLETED!", 9999));
            foreach (var localized in labels)
            {
                // Each label is brought to the current language by hand before it is measured, so
                // the result does not rest on hidden labels following the switch by themselves.
                localized.Apply();
                var label = localized.GameObject.GetComponent<Text>()!;
                if (localized.Overflows())
                    overflows.Add($"{language}: \"{label.Value}\" in {label.GameObject.Name} ({label.RectTransform.Rect.Width:F0}x{label.RectTransform.Rect.Height:F0}) at {label.FontSize:F1}");
            }
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Every_language_has_every_text_in_characters_the_games_font_draws()
    {
        using var world = new World();
        var catalogue = UiTexts.Catalogue;
        Assert.NotEmpty(catalogue);
        var drawn = Font.StandardCodepoints.ToHashSet();
        var problems = new List<string>();
        foreach (var (language, native, _) in Languages.Offered)
        {
            // The language's own name is checked along with the catalogue. It is shown as it
            // stands, so the line below uses it directly and looks up only the other texts.
            foreach (var english in catalogue.Append(native))
            {
                var text = english == native ? native : UiTexts.Get(english, language);
                foreach (var rune in text.EnumerateRunes())
                {
                    // Control characters such as line breaks lie below 32 and need no glyph.
                    // Anything else must be among the standard code points and have a glyph in
                    // both the regular and the bold font, since one missing from either could not
                    // be drawn there.
                    if (rune.Value >= 32 && (!drawn.Contains(rune.Value) || !Font.Default.HasGlyph(rune.Value) || !Font.DefaultBold.HasGlyph(rune.Value)))
                        problems.Add($"{language}: '{rune}' (U+{rune.Value:X4}) in \"{text}\"");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        // Any gap in a table would have been reported on the way.
        Assert.DoesNotContain(world.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_settings_language_row_switches_every_shown_text_and_the_sounds_at_once_and_is_stored()
    {
        using var world = new World();
        WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();
        world.Loop.RunFrames(30);
        var window = world.Ui.SettingsWindow;
        var title = window.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Title");
        Assert.Equal("SETTINGS", title.Value);

        // One press must lead from English to German, so this depends on the order of the offered
        // languages. No frame runs before the checks below, so text, stored value and sounds must
        // all have changed within the press.
        window.LanguageButton!.Press();
        Assert.Equal(Languages.Language.German, Languages.GetLanguage());
        Assert.Equal("EINSTELLUNGEN", title.Value);
        Assert.Contains(window.GetComponentsInChildren<Text>(), t => t.Value == "Deutsch");
        Assert.Equal((int)Languages.Language.German, StorageModule.GetValue(Languages.SettingsLangPref, 0));
        Assert.True(LocalizationManager.Storage!.TryGetSoundLang("well done", out var chime) && chime is not null);

        // Round all the languages back to English.
        for (var i = 1; i < Languages.Offered.Count; i++)
            window.LanguageButton.Press();
        // The first press and the Count - 1 presses of the loop make one full round: with five
        // languages, 1 + 4 = 5 presses, the last of which must wrap round to English.
        Assert.Equal(Languages.Language.English, Languages.GetLanguage());
        Assert.Equal("SETTINGS", title.Value);
    }
}
