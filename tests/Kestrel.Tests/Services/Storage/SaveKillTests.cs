using System.Diagnostics;
using Engine;

namespace Kestrel.Tests.Services;

public class SaveKillTests
{
    private const string CounterKey = "kill_test_counter";

    /// <summary>Starts the save writer (SaveKillHarness) on a data folder with its output redirected.</summary>
    internal static Process StartWriter(string folder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SaveKillHarness.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_readable_save_that_is_not_behind()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrel-kill", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(20240229);
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var lastCommitted = 0;
            for (var iteration = 0; iteration < 20; iteration++)
            {
                var committed = 0;
                var firstCommit = new ManualResetEventSlim();
                using var writer = StartWriter(folder);
                writer.OutputDataReceived += (_, line) =>
                {
                    if (line.Data is { } text && text.StartsWith("committed ", StringComparison.Ordinal))
                    {
                        Volatile.Write(ref committed, int.Parse(text["committed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                        firstCommit.Set();
                    }
                };
                var errors = new System.Text.StringBuilder();
                writer.ErrorDataReceived += (_, line) =>
                {
                    lock (errors)
                        errors.AppendLine(line.Data);
                };
                writer.BeginOutputReadLine();
                writer.BeginErrorReadLine();
                if (!firstCommit.Wait(TimeSpan.FromSeconds(10)))
                {
                    writer.Kill(entireProcessTree: true);
                    writer.WaitForExit();
                    lock (errors)
                        Assert.Fail($"iteration {iteration}: the writer never committed:\n{errors}");
                }
                Thread.Sleep(random.Next(0, 40));
                writer.Kill(entireProcessTree: true);
                writer.WaitForExit(); // also drains the output already written

                var file = SaveFile.Open(Path.Combine(folder, GlobalConstants.LocalSaveFilePath));
                Assert.False(sink.Contains(LogLevel.Error, "SaveFile:"), $"iteration {iteration}: {string.Join("\n", sink.Entries.Select(e => e.Message))}");
                Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
                Assert.True(file.TryLoad<int>(CounterKey, out var stored));
                Assert.True(stored >= committed, $"iteration {iteration}: the save holds {stored} but {committed} was committed");
                Assert.True(stored >= lastCommitted);
                lastCommitted = committed;
            }
            Assert.True(lastCommitted > 20);
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(folder, recursive: true);
        }
    }
}
