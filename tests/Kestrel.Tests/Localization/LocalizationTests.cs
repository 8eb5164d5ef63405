/*
 * Checks which clip a sound name finds and which language the game runs in. Clips under
 * "Sounds/MultiLanguage/" and a language's name belong to that language, and other clips under
 * "Sounds/" are neutral. AudioController.Initialize settles the language from the store or the
 * environment, stores it and loads the clips, so tests register clips, stored values and
 * environment variables before that call. Languages and LocalizationManager are static, which is
 * why the tests rely on a fresh world and undo the listeners and culture they set.
 */
using Engine;
using Kestrel.Tests.Audio;

namespace Kestrel.Tests.Localization;

public class LocalizationTests
{
    [Fact]
    public void Lookups_ignore_case_and_the_language_folder_comes_before_the_neutral_one()
    {
        using var world = new AudioTestWorld(("Win", 1f), ("Button - Click", 0.1f));
        var english = world.Register("Sounds/MultiLanguage/English/Win", 1f);
        world.Register("Sounds/MultiLanguage/Russian/Hello", 1f);
        AudioController.Initialize();

        // Win exists in both places, and the English clip must be the one returned. The click
        // exists only among the neutral clips, so the next lookup falls through to them.
        Assert.Same(english, AudioControllerBase.GetSound("WIN"));
        Assert.Same(Resources.Load<AudioClip>("Sounds/Button - Click"), LocalizationManager.GetSound("button - CLICK"));
        Assert.Null(LocalizationManager.GetSound("Hello")); // another language's folder is not loaded
        Assert.Equal(1, world.Errors("LocalizationManager: Sound [Hello] not found!"));
        // The two Win clips share a name but sit in separate maps, so they do not count as
        // duplicates.
        Assert.Equal(0, world.Errors("Can't add sound")); // language clips never land in the neutral map
        Assert.True(LocalizationManager.Storage!.IsLanguageReady());
    }

    [Fact]
    public void The_first_start_stores_english_and_raises_the_loaded_event()
    {
        // A test world takes no language from the machine's locale.
        using var world = new AudioTestWorld();
        Assert.False(StorageModule.HasKey(Languages.SettingsLangPref));
        Assert.Equal(Languages.Language.English, Languages.GetLanguage()); // before start-up, without a registry
        Assert.Null(LocalizationManager.Storage);

        var loaded = new List<Languages.Language>();
        Action<Languages.Language> listener = loaded.Add;
        // Subscribed before Initialize because the event is raised during that call. The event is
        // static, so the finally block has to remove the listener even when start-up throws, or it
        // would outlive this test.
        Languages.OnLangChange += listener;
        try
        {
            AudioController.Initialize();
        }
        finally
        {
            Languages.OnLangChange -= listener;
        }
        // 10 is the stored number for English. It is written although nobody chose a language, so
        // the next start finds a stored value.
        Assert.Equal(10, StorageModule.GetValue(Languages.SettingsLangPref, 0));
        Assert.Equal(new[] { Languages.Language.English }, loaded);
        Assert.Equal(1, world.Sink.Entries.Count(e => e.Message == "LocalizationManager: Initialization localization resources for English"));
        Assert.Contains(world.Sink.Entries, e => e.Message.StartsWith("Device language is ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the language part decides, in either letter case and with or without a region:
    /// "NL_nl.UTF-8" gives Dutch and "pl" gives Polish. Ukrainian and Catalan go to their
    /// relatives, Russian and Spanish. Japanese, "C", a single letter and no value at all end in
    /// English.
    /// </summary>
    [Theory]
    // LC_ALL wins over LC_MESSAGES, which wins over LANG; empty ones do not count.
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "es_ES.UTF-8", Languages.Language.German)]
    [InlineData("", "fr_FR.UTF-8", "es_ES.UTF-8", Languages.Language.French)]
    [InlineData(null, null, "pt_BR.UTF-8", Languages.Language.Portuguese)]
    [InlineData(null, null, "tr_TR", Languages.Language.Turkish)]
    [InlineData(null, null, "uk_UA.UTF-8", Languages.Language.Russian)]
    [InlineData(null, null, "ca_ES@valencia", Languages.Language.Spanish)]
    [InlineData(null, null, "ja_JP.UTF-8", Languages.Language.English)]
    [InlineData(null, null, "C.UTF-8", Languages.Language.English)]
    [InlineData(null, null, "NL_nl.UTF-8", Languages.Language.Dutch)]
    [InlineData(null, null, "it-IT", Languages.Language.Italian)]
    [InlineData(null, null, "pl", Languages.Language.Polish)]
    [InlineData(null, null, "e", Languages.Language.English)]
    [InlineData(null, null, null, Languages.Language.English)]
    public void The_first_start_takes_the_systems_language_when_the_game_speaks_it(string? all, string? messages, string? lang, Languages.Language expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        using var world = new AudioTestWorld();
        // After the world's start, which puts in an empty environment of its own.
        Languages.Environment = name => environment.GetValueOrDefault(name);
        // The variables are read during this call, so the replacement lookup must be in place by
        // now.
        AudioController.Initialize();
        Assert.Equal(expected, Languages.GetLanguage());
        Assert.Equal((int)expected, StorageModule.GetValue(Languages.SettingsLangPref, 0));
    }

    [Fact]
    public void A_stored_language_is_loaded_and_can_be_changed_to_another_the_game_speaks()
    {
        using var world = new AudioTestWorld();
        var hello = world.Register("Sounds/MultiLanguage/Russian/Hello", 1f);
        StorageModule.SetValue(Languages.SettingsLangPref, 30);
        // Before start-up the answer already comes from the stored 30, not from the English
        // default.
        Assert.Equal(Languages.Language.Russian, Languages.GetLanguage());

        AudioController.Initialize();
        Assert.Same(hello, LocalizationManager.GetSound("hello"));
        Assert.Equal(30, StorageModule.GetValue(Languages.SettingsLangPref, 0));

        // A language the game does not speak is refused and the loaded one kept.
        Languages.SetLanguage(Languages.Language.Japanese);
        // The refusal happens before anything is changed: language, name and stored number all
        // stay Russian below.
        Assert.Equal(1, world.Errors("LocalizationManager: Language are not available for project Japanese"));
        Assert.Equal(Languages.Language.Russian, Languages.GetLanguage());
        Assert.Equal("Russian", Languages.GetLanguageName());
        Assert.Equal(30, StorageModule.GetValue(Languages.SettingsLangPref, 0));

        Languages.SetLanguage(Languages.Language.Russian); // the loaded one: nothing at all
        Assert.Equal(0, world.Errors("Language are not available for project Russian"));

        // One it speaks is loaded with its own sounds and stored.
        var english = world.Register("Sounds/MultiLanguage/English/Hello", 1f);
        // The English clip was registered after start-up, so finding it below shows that a change
        // of language loads clips again.
        Languages.SetLanguage(Languages.Language.English);
        Assert.Equal(Languages.Language.English, Languages.GetLanguage());
        Assert.Same(english, LocalizationManager.GetSound("hello"));
        Assert.Equal(10, StorageModule.GetValue(Languages.SettingsLangPref, 0));
    }

    [Fact]
    public void An_unknown_stored_language_falls_back_to_english()
    {
        using var world = new AudioTestWorld();
        StorageModule.SetValue(Languages.SettingsLangPref, 99);
        AudioController.Initialize();
        Assert.Equal(Languages.Language.English, Languages.GetLanguage());
        // The fallback is also written over the 99, so the store again holds a language the game
        // speaks.
        Assert.Equal(10, StorageModule.GetValue(Languages.SettingsLangPref, 0));
        Assert.Equal(1, world.Warnings("Languages: stored language 99 is not one the game speaks; using English."));
    }

    [Fact]
    public void Duplicate_names_keep_the_first_clip_and_lookups_before_start_up_log()
    {
        using var world = new AudioTestWorld();
        // A lookup before start-up returns null and logs instead of throwing.
        Assert.Null(LocalizationManager.GetSound("ding"));
        Assert.Equal(1, world.Errors("LocalizationManager: storage is not initialized!"));

        var first = world.Register("Sounds/A/Ding", 0.1f);
        world.Register("Sounds/B/ding", 0.1f);
        AudioController.Initialize();
        Assert.Same(first, LocalizationManager.GetSound("DING"));
        // The two names differ only in letter case, which makes them duplicates. The message names
        // the refused clip, and the case-sensitive search tells "ding" from the kept "Ding".
        Assert.Equal(1, world.Errors("LocalizationManager: Can't add sound [ding]"));

        var extra = AudioTestWorld.Clip("Extra", 0.1f);
        // This clip was never registered as a resource, so it can only be found through this call.
        // The flag puts it in the language map alone.
        LocalizationManager.AddSound(extra, multilanguage: true);
        Assert.True(LocalizationManager.Storage!.TryGetSoundLang("extra", out var found));
        Assert.Same(extra, found);
        Assert.False(LocalizationManager.Storage.TryGetSoundNonLang("extra", out _));
    }

    /// <summary>
    /// German stands for the languages without a relative, which come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(Languages.Language.Belarusian, Languages.Language.Russian)]
    [InlineData(Languages.Language.Catalan, Languages.Language.Spanish)]
    [InlineData(Languages.Language.Ukrainian, Languages.Language.Russian)]
    [InlineData(Languages.Language.German, Languages.Language.German)]
    public void Some_languages_are_served_by_a_relative(Languages.Language target, Languages.Language expected) =>
        Assert.Equal(expected, Languages.GetOverrideLanguage(target));

    /// <summary>
    /// The region does not matter: "bn" and "bn-BD" give the same answer.
    /// </summary>
    [Theory]
    [InlineData("bn-BD", true)]
    [InlineData("bn", true)]
    [InlineData("tr-TR", true)]
    [InlineData("ar-SA", true)]
    [InlineData("id-ID", true)]
    [InlineData("kk-KZ", true)]
    [InlineData("sq-AL", true)]
    [InlineData("ky-KG", true)]
    [InlineData("si-LK", true)]
    [InlineData("en-US", false)]
    [InlineData("ru-RU", false)]
    [InlineData("", false)]
    public void The_device_language_is_matched_by_its_code_not_its_display_name(string culture, bool expected)
    {
        var previous = System.Globalization.CultureInfo.CurrentUICulture;
        // The method under test takes no argument and reads the current UI culture, so the test
        // has to replace it. The finally block puts the old one back, or later code on this thread
        // would run under the test's culture.
        System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.Equal(expected, Languages.IsMuslim());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentUICulture = previous;
        }
    }
}
