using System.Runtime.CompilerServices;
using Kestrel;

namespace App.Hosting;

/// <summary>The game's own sections of the settings file, made known before anything reads it.</summary>
internal static class GameSettingsSections
{
    [ModuleInitializer]
    internal static void Register() => KestrelSettings.AddSection(ExternalLinks.SectionName, typeof(ExternalLinks));
}
