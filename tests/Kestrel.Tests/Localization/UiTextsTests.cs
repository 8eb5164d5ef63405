using Engine;
using Kestrel.Tests.Audio;

namespace Kestrel.Tests.Localization;

public class UiTextsTests
{
    private static void Table(Languages.Language language, string json) =>
        Resources.Register(UiTexts.ResourceFolder + language, new TextAsset(language.ToString(), json));

    [Fact]
    public void Texts_come_from_the_languages_table_and_fall_back_to_english_with_one_warning_each()
    {
        using var world = new AudioTestWorld();
        UiTexts.Unload();
        try
        {
            Table(Languages.Language.English, """{ "TAP TO START": "TAP TO START", "LEVEL {0}": "LEVEL {0}", "Sound": "Sound" }""");
            Table(Languages.Language.German, """{ "TAP TO START": "TIPPEN ZUM STARTEN", "LEVEL {0}": "LEVEL {0} ({1})" }""");
            // Damaged: the whole table falls back.
            Table(Languages.Language.French, """{ "TAP TO START": "TOUCHE """);

            Assert.Equal("TIPPEN ZUM STARTEN", UiTexts.Get("TAP TO START", Languages.Language.German));
            // Listed in English but missing in German: English, with one warning however often it is asked for.
            Assert.Equal("Sound", UiTexts.Get("Sound", Languages.Language.German));
            Assert.Equal("Sound", UiTexts.Get("Sound", Languages.Language.German));
            Assert.Equal(1, world.Warnings("UiTexts: no German text for \"Sound\"; showing the English one."));
            // Not in the catalogue (a number, a name): shown as it is, with nothing logged.
            Assert.Equal("81%", UiTexts.Get("81%", Languages.Language.German));
            Assert.Equal("TAP TO START", UiTexts.Get("TAP TO START", Languages.Language.French));
            Assert.Equal(1, world.Errors("UiTexts: the text table \"Texts/French\" cannot be read"));
            Assert.Equal("TAP TO START", UiTexts.Get("TAP TO START", Languages.Language.Italian));
            Assert.Equal(1, world.Warnings("UiTexts: there is no text table \"Texts/Italian\""));

            // A translated format that asks for more than it is given falls back to the English one.
            StorageModule.SetValue(Languages.SettingsLangPref, (int)Languages.Language.German);
            Assert.Equal("LEVEL 7", UiTexts.Format("LEVEL {0}", 7));
            Assert.Equal(1, world.Warnings("is not a valid format"));
        }
        finally
        {
            UiTexts.Unload();
        }
    }
}
