/*
 * Runs the static settings store against a temporary folder, calling Unload to drop the values in
 * memory so that the next read has to come from disk.
 */
namespace Engine.Tests.Storage;

public class EngineSettingsTests
{
    [Fact]
    public void Values_persist_across_reloads_and_a_corrupt_file_is_moved_aside()
    {
        var dir = Directory.CreateTempSubdirectory("tt-settings").FullName;
        Application.PersistentDataPath = dir;
        EngineSettings.Unload();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.False(EngineSettings.HasKey("isQuenbySdkInit"));
            EngineSettings.SetInt("isQuenbySdkInit", 1);
            EngineSettings.Unload();
            Assert.Equal(1, EngineSettings.GetInt("isQuenbySdkInit"));

            // The file is damaged while values are still loaded; the following Unload must not
            // write them back over it.
            File.WriteAllText(Path.Combine(dir, EngineSettings.FileName), "{ not json");
            EngineSettings.Unload();
            // With the contents unreadable the key counts as absent, so GetInt gives 0 instead of
            // the stored 1.
            Assert.Equal(0, EngineSettings.GetInt("isQuenbySdkInit"));
            Assert.True(sink.Contains(LogLevel.Error, "cannot be read"));
            Assert.Single(Directory.GetFiles(dir, EngineSettings.FileName + ".corrupt-*"));
        }
        finally
        {
            Log.RemoveSink(sink);
            EngineSettings.Unload();
            Directory.Delete(dir, true);
        }
    }
}
