/*
 * Feeds damaged text to eight readers of stored or fetched JSON and checks that each falls back
 * instead of failing. Cases crosses the fixtures with the bad byte sequences, and Fixture splices
 * one sequence into one fixture. The theory switches on the reader's name, puts the bytes where
 * that reader looks, runs it and checks the fallback. A shared check after the switch then demands
 * an error in the log. The remote config branches go through StartFetch, which drives the engine
 * loop until the fetch completes.
 */
using System.Text;
using Engine;

namespace Kestrel.Tests.Services;

/// <summary>
/// Text that is not valid Unicode (a lone surrogate, escaped or as raw bytes, and other broken UTF-8) in every file
/// and answer the services read: each reader must treat it as damage (logged, default or backup used, the player's
/// file moved aside) and start-up must go on.
/// </summary>
public class UnreadableTextTests
{
    /// <summary>
    /// Marks the spot that Fixture replaces with bad bytes, so it must occur exactly once in each
    /// fixture.
    /// </summary>
    private const string Hole = "§";

    /// <summary>What goes inside a JSON string literal where the fixture has <see cref="Hole"/>.</summary>
    private static readonly Dictionary<string, byte[]> _badTexts = new()
    {
        ["escaped high surrogate, then a letter"] = Encoding.ASCII.GetBytes("\\ud800x"),
        ["escaped lone low surrogate"] = Encoding.ASCII.GetBytes("\\udc00"),
        ["escaped high surrogate at the end"] = Encoding.ASCII.GetBytes("\\ud800"),
        ["escaped high surrogate, then an escaped letter"] = Encoding.ASCII.GetBytes("\\ud800\\u0041"),
        ["encoded surrogate ED A0 80"] = new byte[] { 0xED, 0xA0, 0x80 },
        ["byte FF"] = new byte[] { 0xFF },
        ["overlong C0 80"] = new byte[] { 0xC0, 0x80 },
        ["above U+10FFFF"] = new byte[] { 0xF4, 0x90, 0x80, 0x80 },
        ["cut sequence E2 82"] = new byte[] { 0xE2, 0x82 },
        ["lone continuation byte 80"] = new byte[] { 0x80 },
    };

    /// <summary>Each reader with the places of its file where bad text can sit.</summary>
    private static readonly Dictionary<string, string[]> _readers = new()
    {
        ["save"] = new[]
        {
            """{"§x":{"__type":"int","value":1},"current_level":{"__type":"int","value":9}}""",
            """{"current_level":{"__type":"int§","value":9}}""",
            """{"current_level":{"__type":"int","value":9},"name":{"__type":"string","value":"§"}}""",
        },
        ["engine settings"] = new[] { """{"§":1,"volume":3}""", """{"volume":3,"name":"§"}""" },
        ["kestrel settings"] = new[]
        {
            """{"§":{},"network":{"RemoteConfigUrl":"http://127.0.0.1:9/c"}}""",
            """{"network":{"§":1,"RemoteConfigUrl":"http://127.0.0.1:9/c"}}""",
            """{"network":{"RemoteConfigUrl":"http://127.0.0.1:9/§"}}""",
        },
        ["override file"] = new[] { """{"§":"1","InterstitialPattern":"1;3"}""", """{"InterstitialPattern":"1;3§"}""" },
        ["active values file"] = new[] { """{"§":"1","InterstitialPattern":"1;3"}""", """{"InterstitialPattern":"1;3§"}""" },
        ["fetched answer"] = new[] { """{"§":"1","InterstitialPattern":"1;3"}""", """{"InterstitialPattern":"1;3§"}""", """{"levels_data":[{"§":1}]}""" },
        ["user properties"] = new[] { """{"§":"1"}""", """{"level":"§"}""" },
        ["leaderboards"] = new[] { """{"§":{"Best":{"me":5}}}""", """{"b":{"Best":{"§":5}}}""" },
    };

    /// <summary>
    /// Crosses the 19 fixtures with the 10 bad texts, giving 190 cases. A case carries an index and
    /// a key rather than bytes, so a failing one names its reader and its damage.
    /// </summary>
    public static TheoryData<string, int, string> Cases()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var (reader, fixtures) in _readers)
        {
            for (var i = 0; i < fixtures.Length; i++)
            {
                foreach (var bad in _badTexts.Keys)
                    data.Add(reader, i, bad);
            }
        }
        return data;
    }

    /// <summary>
    /// Joins bytes, not strings, because encoding a .NET string as UTF-8 replaces a lone surrogate
    /// and cannot produce a sequence such as FF. For {"level":"§"} with "byte FF" the result is 10
    /// bytes, then FF, then 2 bytes: 13 in all.
    /// </summary>
    private static byte[] Fixture(string reader, int place, string bad)
    {
        var parts = _readers[reader][place].Split(Hole);
        Assert.Equal(2, parts.Length);
        return Encoding.UTF8.GetBytes(parts[0]).Concat(_badTexts[bad]).Concat(Encoding.UTF8.GetBytes(parts[1])).ToArray();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_text_is_damage_and_the_reader_goes_on_with_its_fallback(string reader, int place, string bad)
    {
        using var world = new StorageTestWorld();
        var fixture = Fixture(reader, place, bad);
        switch (reader)
        {
            case "save":
                // The backup holds level 4, the damaged save 9, and the default passed to GetValue
                // is 1, so reading 4 proves that the backup was used.
                File.WriteAllText(world.BackupPath, """{"current_level":{"__type":"int","value":4}}""");
                File.WriteAllBytes(world.SavePath, fixture);
                StorageModule.Initialize();
                Assert.True(StorageModule.IsInitialized);
                Assert.Equal(4, StorageModule.GetValue("current_level", 1));
                var aside = Assert.Single(Directory.GetFiles(world.Folder, GlobalConstants.LocalSaveFilePath + ".corrupt-*"));
                Assert.Equal(fixture, File.ReadAllBytes(aside));
                break;
            case "engine settings":
                File.WriteAllBytes(Path.Combine(world.Folder, EngineSettings.FileName), fixture);
                EngineSettings.Unload();
                try
                {
                    // Both fixtures hold a readable volume of 3, so 0 shows that the whole file is
                    // rejected, not just the damaged entry.
                    Assert.Equal((0, "none"), (EngineSettings.GetInt("volume"), EngineSettings.GetString("name", "none")));
                    Assert.Single(Directory.GetFiles(world.Folder, EngineSettings.FileName + ".corrupt-*"));
                }
                finally
                {
                    // The settings are static, so they are dropped even after a failed assertion;
                    // otherwise they could carry over into a later test.
                    EngineSettings.Unload();
                }
                break;
            case "kestrel settings":
                File.WriteAllBytes(Path.Combine(world.Folder, KestrelSettings.FileName), fixture);
                KestrelSettings.Reload();
                try
                {
                    // Each fixture sets its own RemoteConfigUrl, so getting the value of a fresh
                    // NetworkSettings shows that nothing was taken from the file.
                    Assert.Equal(new NetworkSettings().RemoteConfigUrl, KestrelSettings.Current.Network.RemoteConfigUrl);
                }
                finally
                {
                    KestrelSettings.Reload();
                }
                break;
            case "override file":
            case "active values file":
                StorageModule.Initialize();
                var path = Path.Combine(world.Folder, reader == "override file" ? HttpRemoteConfigClient.OverrideFileName : HttpRemoteConfigClient.ActiveValuesFileName);
                File.WriteAllBytes(path, fixture);
                // Only the path under test is passed, with the other null and the address empty.
                // The file says 1;3, so 0;2 cannot have come from it.
                var offline = StartFetch(world, "", reader == "override file" ? path : null, reader == "override file" ? null : path);
                Assert.Equal("0;2", offline.GetParameter("InterstitialPattern"));
                break;
            case "fetched answer":
                StorageModule.Initialize();
                using (var analytics = new RecordingAnalytics())
                using (var server = new LoopbackHttpServer(_ => LoopbackResponse.Bytes(fixture)))
                {
                    var provider = StartFetch(world, server.Url("/config"), null, null);
                    Assert.Equal("0;2", provider.GetParameter("InterstitialPattern"));
                    // The third fixture has no InterstitialPattern, so this check decides there:
                    // its damaged list must give way to the "[]" default that StartFetch
                    // registers.
                    Assert.Equal("[]", provider.GetParameter("levels_data"));
                    var complete = analytics.Single("remote_config_fetch_complete")!;
                    Assert.Equal(("Failure", "Error"), (complete["fetch_status"], complete["failure_reason"]));
                }
                break;
            case "user properties":
                File.WriteAllBytes(Path.Combine(world.Folder, CloudAnalytics.UserPropertiesFileName), fixture);
                Assert.Empty(CloudAnalytics.ReadUserProperties());
                break;
            case "leaderboards":
                File.WriteAllBytes(Path.Combine(world.Folder, LocalLeaderboardService.FileName), fixture);
                // The second fixture has a score of 5 on board "b", so an empty result there means
                // the file's content was discarded.
                Assert.Empty(new LocalLeaderboardService().Scores("b"));
                break;
            default:
                // A reader added to the fixtures without a branch here fails instead of passing
                // unchecked.
                throw new ArgumentOutOfRangeException(nameof(reader), reader, null);
        }
        // Runs for every reader, because a correct fallback value alone would not show that the
        // damage was reported.
        Assert.True(world.Sink.Entries.Any(e => e.Level == LogLevel.Error), "the damage was not logged as an error");
    }

    /// <summary>Starts a provider over the given address and files and runs until its fetch has completed.</summary>
    private static RemoteConfigProvider StartFetch(StorageTestWorld world, string url, string? overridePath, string? activePath)
    {
        var provider = new GameObject("services").AddComponent<RemoteConfigProvider>();
        provider.Client = new HttpRemoteConfigClient(url, TimeSpan.FromSeconds(5), overridePath, activePath);
        // Subscribed before Init, so a completion raised inside Init is counted too. The wait
        // below ends on FetchCompleted, and the count then checks that the event came exactly
        // once.
        var heard = 0;
        provider.FetchComplete += () => heard++;
        provider.Init();
        provider.AddDefaultParameter("levels_data", "[]");
        world.Loop.RunUntilArrived(() => provider.FetchCompleted, "the fetch's completion");
        Assert.Equal(1, heard);
        return provider;
    }
}
