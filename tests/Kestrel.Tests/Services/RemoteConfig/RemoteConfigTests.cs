/*
 * Runs remote config providers against loopback servers, closed ports and local files, and checks
 * what GetParameter returns at each stage. A typical test creates a world, initializes
 * StorageModule, gives the provider a client, calls Init and then drives the world's loop until
 * FetchCompleted. A non-empty local override wins over a fetched value, which wins over a default.
 * The outcome of a fetch is also read from the recorded analytics events, and the
 * "first_open_for_ab" mark in StorageModule decides whether the first-open event may still be
 * sent.
 */
using Engine;

namespace Kestrel.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// A null url leaves Client unset, so the provider takes its address from the settings. The
    /// override file is written only when both the JSON and a world are given, and before the
    /// client that reads it is built.
    /// </summary>
    private static RemoteConfigProvider NewProvider(string? url, string? overrideJson = null, StorageTestWorld? world = null)
    {
        string? overridePath = null;
        if (overrideJson is not null && world is not null)
        {
            overridePath = Path.Combine(world.Folder, HttpRemoteConfigClient.OverrideFileName);
            File.WriteAllText(overridePath, overrideJson);
        }
        var provider = new GameObject("services").AddComponent<RemoteConfigProvider>();
        if (url is not null)
            provider.Client = new HttpRemoteConfigClient(url, TimeSpan.FromSeconds(2), overridePath);
        return provider;
    }

    /// <summary>
    /// The fetch finishes through the world's loop, so waiting without running frames would never
    /// end. The assertion keeps a test from going on with values from before the fetch.
    /// </summary>
    private static void RunUntilFetched(StorageTestWorld world, BaseRemoteConfigProvider provider)
    {
        world.Loop.RunUntilArrived(() => provider.FetchCompleted, "the fetch's completion");
        Assert.True(provider.FetchCompleted, "the fetch did not complete");
    }

    [Fact]
    public void Fetched_values_override_defaults_only_when_not_empty_and_only_after_activation()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        // Each key covers one kind of value: text, empty text, a number, an array and null.
        using var server = new LoopbackHttpServer(200, """
            {"InterstitialPattern": "1;3", "_minInterDelay": "", "rate_me_level": 7, "levels_data": [{"carpets": 1}], "PromoEnabled": null}
            """);
        var provider = NewProvider(server.Url("/config"));
        var fetchEvents = 0;
        provider.FetchComplete += () => fetchEvents++;

        // Init has started the fetch, but no frame has run yet, so both reads below must still
        // come from the defaults.
        provider.Init();
        provider.AddDefaultParameter("rate_me_level", 4);
        Assert.Equal("4", provider.GetParameter("rate_me_level"));
        Assert.Equal("0;2", provider.GetParameter("InterstitialPattern"));
        RunUntilFetched(world, provider);

        Assert.Equal(1, fetchEvents);
        Assert.Equal("1;3", provider.GetParameter("InterstitialPattern"));
        // The empty string does not replace the default "30", and the null for PromoEnabled does
        // not replace "1".
        Assert.Equal("30", provider.GetParameter("_minInterDelay"));
        Assert.Equal("7", provider.GetParameter("rate_me_level"));
        // Numbers and arrays are handed out as their JSON text: 7 becomes "7", and the array keeps
        // the space after its colon.
        Assert.Equal("[{\"carpets\": 1}]", provider.GetParameter("levels_data"));
        Assert.Equal("1", provider.GetParameter("PromoEnabled"));
        var complete = analytics.Single("remote_config_fetch_complete")!;
        Assert.Equal("Success", complete["fetch_status"]);
        Assert.False(complete.ContainsKey("failure_reason"));
        Assert.IsType<float>(complete["seconds"]);
        // The order is part of the check: completion first, then success, then the first-open
        // event, which is sent here because the mark was not yet in storage.
        Assert.Equal(new[] { "remote_config_fetch_complete", "remote_config_successful_fetch", "first_open_for_ab" }, analytics.Names);
        Assert.True(StorageModule.GetValue<bool>("first_open_for_ab"));
    }

    [Fact]
    public void An_answer_that_starts_with_a_byte_order_mark_is_a_configuration()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        // U+FEFF is not JSON whitespace, so it has to be dropped before parsing. Otherwise the
        // answer would count as malformed and the default "0;2" would remain.
        using var server = new LoopbackHttpServer(200, "\uFEFF{\"InterstitialPattern\": \"1;3\"}");
        var provider = NewProvider(server.Url());

        provider.Init();
        RunUntilFetched(world, provider);

        Assert.Equal("1;3", provider.GetParameter("InterstitialPattern"));
    }

    [Fact]
    public void The_last_activated_values_carry_over_to_a_start_whose_fetch_fails_until_the_next_activation()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        var kept = Path.Combine(world.Folder, HttpRemoteConfigClient.ActiveValuesFileName);
        // Each call stands for one start of the program: a new provider and client that share only
        // the file of kept values with the earlier ones.
        RemoteConfigProvider Start(string url)
        {
            var provider = new GameObject("services").AddComponent<RemoteConfigProvider>();
            provider.Client = new HttpRemoteConfigClient(url, TimeSpan.FromSeconds(2), null, kept);
            provider.Init();
            RunUntilFetched(world, provider);
            return provider;
        }

        using (var server = new LoopbackHttpServer(200, "{\"InterstitialPattern\": \"1;3\", \"_minInterDelay\": \"45\"}"))
            Assert.Equal("1;3", Start(server.Url()).GetParameter("InterstitialPattern"));

        // Next start, offline: the fetch fails and the values of the last successful one still hold.
        using var closed = new ClosedPort();
        // Nothing is fetched here, so "1;3" and "45" can only come from the file the first start
        // wrote.
        var offline = Start(closed.Url("/config"));
        Assert.Equal(("1;3", "45"), (offline.GetParameter("InterstitialPattern"), offline.GetParameter("_minInterDelay")));

        // A later successful fetch replaces them, also for the start after it.
        using (var server = new LoopbackHttpServer(200, "{\"InterstitialPattern\": \"2;4\"}"))
            Assert.Equal("2;4", Start(server.Url()).GetParameter("InterstitialPattern"));
        // The empty address makes this fetch fail too, so the kept values apply. The second answer
        // did not name _minInterDelay, and its value is back to the default "30" instead of "45":
        // an activation replaces the whole kept set and does not merge into it.
        var again = Start("");
        Assert.Equal(("2;4", "30"), (again.GetParameter("InterstitialPattern"), again.GetParameter("_minInterDelay")));
        // Saving the values must not leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(world.Folder, "*.tmp"));
    }

    [Fact]
    public void Without_an_address_the_fetch_fails_in_a_later_frame_and_first_open_is_marked_without_its_event()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        var provider = NewProvider(url: null); // the shipped settings have no address

        provider.Init();
        // Even a fetch that cannot work does not complete inside Init, so a listener added right
        // after Init can still hear the completion.
        Assert.False(provider.FetchCompleted);
        // One frame is enough, because without an address there is no answer to wait for.
        world.Loop.RunFrame();

        Assert.True(provider.FetchCompleted);
        var complete = analytics.Single("remote_config_fetch_complete")!;
        Assert.Equal("Failure", complete["fetch_status"]);
        // "Invalid" is the reason for a missing address; a server that cannot be reached gives
        // "Error" instead.
        Assert.Equal("Invalid", complete["failure_reason"]);
        // The mark is stored even though the fetch failed, so a later successful fetch will not
        // send the event either.
        Assert.DoesNotContain("first_open_for_ab", analytics.Names);
        Assert.True(StorageModule.GetValue<bool>("first_open_for_ab"));
        Assert.Equal("skyhopper", provider.GetParameter("PromoPattern"));
    }

    [Fact]
    public void A_later_successful_first_fetch_does_not_send_first_open_again()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        // Sets the mark as an earlier start would have left it. The empty object served next is
        // still a valid configuration, so the fetch succeeds and only the first-open event is
        // missing from the list.
        StorageModule.SetValue("first_open_for_ab", true);
        using var server = new LoopbackHttpServer(200, "{}");
        var provider = NewProvider(server.Url("/config"));

        provider.Init();
        RunUntilFetched(world, provider);

        Assert.Equal(new[] { "remote_config_fetch_complete", "remote_config_successful_fetch" }, analytics.Names);
    }

    /// <summary>
    /// Status 429 has its own reason, while other failures share "Error". The last two cases arrive
    /// with status 200 but hold an array and a cut-off object, so a good status alone does not make
    /// a fetch successful.
    /// </summary>
    [Theory]
    [InlineData(429, "{}", "Throttled")]
    [InlineData(500, "oops", "Error")]
    [InlineData(200, "[\"not\", \"an object\"]", "Error")]
    [InlineData(200, "{\"InterstitialPattern\": ", "Error")]
    public void Failed_or_bad_answers_complete_with_failure_and_keep_the_defaults(int status, string body, string reason)
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        using var server = new LoopbackHttpServer(status, body);
        var provider = NewProvider(server.Url("/config"));

        provider.Init();
        RunUntilFetched(world, provider);

        var complete = analytics.Single("remote_config_fetch_complete")!;
        Assert.Equal("Failure", complete["fetch_status"]);
        Assert.Equal(reason, complete["failure_reason"]);
        // The cut-off answer names InterstitialPattern, but nothing from a failed fetch may reach
        // the parameters.
        Assert.Equal("0;2", provider.GetParameter("InterstitialPattern"));
        Assert.DoesNotContain("remote_config_successful_fetch", analytics.Names);
    }

    [Fact]
    public void An_unreachable_server_from_the_settings_file_fails_well_within_the_preloader_timeout()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        using var closed = new ClosedPort();
        // The doubled braces are escapes in the interpolated string; the file holds a plain
        // "network" object with the address of the closed port.
        File.WriteAllText(Path.Combine(world.Folder, KestrelSettings.FileName),
            $"{{\"network\": {{\"RemoteConfigUrl\": \"{closed.Url("/config")}\"}}}}");
        // Reload has to come before Init, since the provider is given no client and depends on the
        // address in the settings.
        KestrelSettings.Reload();
        StorageModule.Initialize();
        var provider = NewProvider(url: null);

        provider.Init();
        RunUntilFetched(world, provider);

        // Refused at once: the fetch did not sit out its timeout.
        Assert.True(world.Sink.Contains(LogLevel.Info, "RemoteConfig: fetching"));
        Assert.False(world.Sink.Contains("no complete answer within"));
        // "Error" also shows that the address from the file was used, because without one the
        // reason would be "Invalid".
        Assert.Equal("Error", analytics.Single("remote_config_fetch_complete")!["failure_reason"]);
        KestrelSettings.Reload();
    }

    [Fact]
    public void The_local_override_file_supplies_values_over_the_fetched_ones_and_a_bad_one_is_ignored()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        using var server = new LoopbackHttpServer(200, "{\"InterstitialPattern\": \"1;3\", \"PromoPattern\": \"remote\"}");
        // One override has text and the other is empty, to show that an empty override hides
        // nothing.
        var provider = NewProvider(server.Url("/config"), "{\"PromoPattern\": \"local\", \"skin_bar_filling\": \"\"}", world);
        provider.Init();
        provider.AddDefaultParameter("skin_bar_filling", "0.25;0.1;0.08;0.05");
        // The override already applies before the fetch has finished, and must still win after it.
        Assert.Equal("local", provider.GetParameter("PromoPattern"));
        RunUntilFetched(world, provider);

        Assert.Equal("local", provider.GetParameter("PromoPattern"));
        Assert.Equal("1;3", provider.GetParameter("InterstitialPattern"));
        // The override is empty and the server does not send this key, so the default added after
        // Init is the answer.
        Assert.Equal("0.25;0.1;0.08;0.05", provider.GetParameter("skin_bar_filling"));

        // This provider is never initialized, so neither a fetched value nor a valid override can
        // answer and the built-in default does. The unreadable file costs only an error that names
        // it.
        var broken = NewProvider(server.Url("/config"), "{ not json", world);
        Assert.Equal("skyhopper", broken.GetParameter("PromoPattern"));
        Assert.True(world.Sink.Contains(LogLevel.Error, HttpRemoteConfigClient.OverrideFileName));
    }

    [Fact]
    public void Missing_keys_and_duplicate_defaults_are_logged_and_earlier_defaults_survive_init()
    {
        using var world = new StorageTestWorld();
        var provider = NewProvider(url: null);
        // Init brings in the built-in defaults; it must add to this earlier entry, not clear it.
        provider.AddDefaultParameter("carpet_number_pattern", "1,1,2,1,3"); // before the services start

        provider.Init();
        provider.AddDefaultParameter("skin_bar_filling", "0.25;0.1;0.08;0.05");
        // The first default for a key stays. The second call is refused with an error, so the
        // value below is still the longer list.
        provider.AddDefaultParameter("skin_bar_filling", "0.5");

        Assert.Equal("1,1,2,1,3", provider.GetParameter("carpet_number_pattern"));
        Assert.Equal("0.25;0.1;0.08;0.05", provider.GetParameter("skin_bar_filling"));
        Assert.True(world.Sink.Contains(LogLevel.Error, "RemoteConfigSettings: You are trying to add parameter with \"skin_bar_filling\" key, but it already exists!"));
        // An unknown key gives null and an error naming the key, not an exception.
        Assert.Null(provider.GetParameter("no_such_key"));
        Assert.True(world.Sink.Contains(LogLevel.Error, "RemoteConfigProvider: You are trying to get not assigned parameter. Key = no_such_key"));
    }

    [Fact]
    public void The_base_provider_answers_from_defaults_and_completes_at_once()
    {
        using var world = new StorageTestWorld();
        var provider = new GameObject("services").AddComponent<BaseRemoteConfigProvider>();
        var raised = 0;
        // The throwing listener is added first on purpose. A plain event call would stop there, so
        // the count of 1 below shows that one broken listener does not keep the next from being
        // called.
        provider.FetchComplete += () => throw new InvalidOperationException("a broken reader");
        provider.FetchComplete += () => raised++;

        provider.Init();

        // No frame has been run: the base provider has nothing to fetch and completes within Init.
        Assert.True(provider.FetchCompleted);
        Assert.Equal(1, raised);
        Assert.Equal("10, 20", provider.GetParameter("Rateus_bonus"));
        Assert.Null(provider.GetParameter("no_such_key"));
    }

    public static TheoryData<string, string, bool> SizedAnswers()
    {
        // A value's length is counted on its JSON text, quotes and brackets included. A string of
        // longest - 2 characters plus two quotes is exactly at the bound and passes, while longest
        // - 1 gives one too many. For an even bound, longest / 2 ones with their commas take
        // longest - 1 characters, and the two brackets bring that to longest + 1. In the first
        // case nine pads, each at the bound, make only the whole answer too long.
        var longest = RemoteConfigValues.MaxValueLength;
        return new TheoryData<string, string, bool>
        {
            // The whole answer over its bound, made of values that are each small enough.
            { "too long an answer", "{" + string.Concat(Enumerable.Range(0, 9).Select(i => $"\"pad{i}\":\"{new string('x', longest - 2)}\",")) + "\"InterstitialPattern\":\"1;3\"}", false },
            { "a text value over its bound", $"{{\"InterstitialPattern\":\"1;3\",\"levels_data\":\"{new string('x', longest - 1)}\"}}", false },
            { "an array value over its bound", $"{{\"InterstitialPattern\":\"1;3\",\"levels_data\":[{string.Join(',', Enumerable.Repeat("1", longest / 2))}]}}", false },
            { "values at their bound", $"{{\"InterstitialPattern\":\"1;3\",\"levels_data\":\"{new string('x', longest - 2)}\"}}", true },
        };
    }

    [Theory]
    [MemberData(nameof(SizedAnswers))]
    public void An_answer_or_a_value_over_its_size_bound_is_refused_whole_before_it_is_kept(string what, string body, bool accepted)
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        // The client gets a file for kept values, so the test can see whether a refused answer was
        // written to disk.
        var kept = Path.Combine(world.Folder, HttpRemoteConfigClient.ActiveValuesFileName);
        using var server = new LoopbackHttpServer(200, body);
        var provider = new GameObject("services").AddComponent<RemoteConfigProvider>();
        provider.Client = new HttpRemoteConfigClient(server.Url("/config"), TimeSpan.FromSeconds(5), null, kept);

        provider.Init();
        RunUntilFetched(world, provider);

        // InterstitialPattern is small and valid in every case. If it is missing after a refusal,
        // the whole answer was dropped and not just the oversized value.
        Assert.True(accepted == (provider.GetParameter("InterstitialPattern") == "1;3"), what);
        Assert.Equal(accepted ? "Success" : "Failure", analytics.Single("remote_config_fetch_complete")!["fetch_status"]);
        // Kept values are written only for an accepted answer, so an oversized one cannot return
        // at the next start.
        Assert.Equal(accepted, File.Exists(kept));
    }
}
