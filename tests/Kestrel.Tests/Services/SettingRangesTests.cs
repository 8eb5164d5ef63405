/*
 * Checks that each number in the settings has an allowed range and that values outside it are
 * clamped with a warning. The numeric members found in the section types are compared with
 * SettingRanges.Table in both directions, and the table is compared with a list of bounds written
 * out here. The parsing tests build JSON for one setting, read its section through reflection and
 * compare the value as a double. They count warnings in a log capture that is opened for each test
 * case.
 */
using System.Globalization;
using Engine;

namespace Kestrel.Tests.Services;

/// <summary>The ranges of every number in the settings file, checked from the table and from the section types.</summary>
public sealed class SettingRangesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case and disposes it afterwards, so the
    /// entries of one case are not counted in another.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>Every numeric value of every section: section name, member name.</summary>
    public static TheoryData<string, string> Numbers()
    {
        var data = new TheoryData<string, string>();
        // The members are taken from the types themselves, so a number added to a section is
        // tested without a change here, and fails until it has a range.
        foreach (var (section, type) in KestrelSettings.Sections)
        {
            foreach (var member in KestrelSettings.MembersOf(type).Where(m => m.IsNumber))
                data.Add(section, member.Name);
        }
        return data;
    }

    /// <summary>The agreed range of every number, written out here so a changed bound in the table shows.</summary>
    public static TheoryData<string, string, double, double> Ranges() => new()
    {
        { "network", "RemoteConfigTimeoutSeconds", 0.1, 30 },
        { "network", "ConnectivityCheckDelay", 0.5, 3600 },
        { "network", "ConnectivityMaxResponseTime", 0.1, 60 },
        { "network", "HttpConnectTimeoutSeconds", 0.1, 60 },
        { "ad_network", "InitLatencySeconds", 0, 60 },
        { "ad_network", "LoadLatencySeconds", 0, 300 },
        { "ad_network", "LoadFailureRate", 0, 1 },
        { "ad_network", "PlayFailureRate", 0, 1 },
        { "ad_network", "InterstitialCloseDelaySeconds", 0, 60 },
        { "ad_network", "RewardedDurationSeconds", 0, 600 },
        { "ad_network", "ExpirySeconds", 10, 604800 },
        { "ad_network", "RevenuePerImpression", 0, 100 },
        { "ad_network", "Seed", -2147483648, 2147483647 },
        { "cross_promo", "MaxVideoBytes", 1048576, 1073741824 },
        { "cross_promo", "VideoDownloadTimeoutSeconds", 1, 3600 },
        { "cross_promo", "ConfigTimeoutSeconds", 0.1, 60 },
        { "cross_promo", "PreloadVideosNumber", 0, 10 },
    };

    [Fact]
    public void The_table_holds_exactly_the_agreed_ranges()
    {
        // Both sides are sorted by key with the same comparer, so the comparison does not depend
        // on dictionary order. A missing, extra or changed range makes it fail.
        var agreed = Ranges().ToDictionary(row => SettingRanges.Key((string)row[0], (string)row[1]), row => new SettingRanges.Range((double)row[2], (double)row[3]), StringComparer.OrdinalIgnoreCase);
        Assert.Equal(agreed.OrderBy(p => p.Key, StringComparer.Ordinal), SettingRanges.Table.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    /// <summary>
    /// Single throws when the name is absent or occurs twice, so a misspelled name in the test data
    /// fails instead of testing nothing.
    /// </summary>
    private static KestrelSettings.SettingMember Member(string section, string name) =>
        KestrelSettings.MembersOf(KestrelSettings.Sections[section]).Single(m => m.Name == name);

    /// <summary>
    /// The section type is known only at run time, so the generic Section method is closed over it
    /// through reflection. An exception thrown inside it arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static object Read(string section, string json) =>
        typeof(KestrelSettings).GetMethod(nameof(KestrelSettings.Section))!.MakeGenericMethod(KestrelSettings.Sections[section])
            .Invoke(KestrelSettings.FromJson(json), new object[] { section })!;

    /// <summary>
    /// Brings the different number types to double, so one assertion serves them all. A float such
    /// as 0.1f is not exactly 0.1 as a double, which is why callers compare to three decimals.
    /// </summary>
    private static double ValueOf(string section, string name, string json) =>
        Convert.ToDouble(Member(section, name).Get(Read(section, json)), CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_number_has_a_range_that_holds_its_default(string section, string name)
    {
        Assert.True(SettingRanges.Table.TryGetValue(SettingRanges.Key(section, name), out var range), $"{section}.{name} has no range");
        Assert.True(range.Min <= range.Max);
        // The empty object leaves each setting at its default, and InRange accepts both ends. A
        // default outside its range would contradict the table.
        Assert.InRange(ValueOf(section, name, "{}"), range.Min, range.Max);
    }

    [Fact]
    public void Every_range_belongs_to_a_number_of_a_section()
    {
        // The reverse of the test above: a range whose section or member name matches no number
        // would never be applied, and shows up here.
        var numbers = Numbers().Select(row => SettingRanges.Key((string)row[0], (string)row[1])).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Assert.All(SettingRanges.Table.Keys, key => Assert.Contains(key, numbers));
    }

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Values_past_either_end_are_clamped_with_one_warning_naming_the_setting_the_value_and_the_one_used(string section, string name, double min, double max)
    {
        var member = Member(section, name);
        // -1e39 and 1e39 are beyond what a float can hold but fit a double; 1e400 is beyond a
        // double as well. All of them must end at a bound and not as infinity or a parse failure.
        foreach (var (given, expected) in new[] { ("-1e39", min), ("1e39", max), ("1e400", max) })
        {
            // Entries from the previous value would otherwise be counted by the Single check
            // below.
            _log.Sink.Clear();
            var value = ValueOf(section, name, $"{{\"{section}\": {{\"{member.JsonName}\": {given}}}}}");

            Assert.Equal(expected, value, 3);
            var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Equal(LogLevel.Warning, warning.Level);
            // The warning quotes the number as it stands in the file, so 1e400 must appear in that
            // form, followed at the end by the bound that was used.
            Assert.Contains($"\"{section}.{member.JsonName}\" = {given}", warning.Message, StringComparison.Ordinal);
            Assert.EndsWith($"using {expected.ToString(CultureInfo.InvariantCulture)}.", warning.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("{\"network\": {\"HttpConnectTimeoutSeconds\": 1e12}}", "HttpConnectTimeoutSeconds", 60)]
    [InlineData("{\"network\": {\"ConnectivityMaxResponseTime\": 1e39}}", "ConnectivityMaxResponseTime", 60)]
    [InlineData("{\"network\": {\"ConnectivityCheckDelay\": 0}}", "ConnectivityCheckDelay", 0.5)]
    [InlineData("{\"network\": {\"ConnectivityCheckDelay\": -3}}", "ConnectivityCheckDelay", 0.5)]
    [InlineData("{\"ad_network\": {\"loadFailureRate\": 1.5}}", "LoadFailureRate", 1)]
    [InlineData("{\"ad_network\": {\"loadLatencySeconds\": -1}}", "LoadLatencySeconds", 0)]
    [InlineData("{\"ad_network\": {\"expirySeconds\": -5}}", "ExpirySeconds", 10)]
    public void The_reported_values_are_held_to_their_ranges(string json, string name, double expected)
    {
        // Takes the section name out of the JSON: it starts after the opening brace and quote and
        // ends at the next quote. For {"network": ... that is characters 2 to 8.
        var section = json[2..json.IndexOf('"', 2)];
        Assert.Equal(expected, ValueOf(section, name, json), 3);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("{\"network\": {\"ConnectivityCheckDelay\": \"soon\", \"ConnectivityProbe2\": \"127.0.0.2\"}}", "is not a number")]
    [InlineData("{\"ad_network\": {\"seed\": 2.5, \"loadLatencySeconds\": 2}}", "is not a whole number")]
    [InlineData("{\"ads\": {\"mediationLogLevel\": 99, \"bannerDisabled\": true}}", "is not a known")]
    [InlineData("{\"network\": {\"ConectivityCheckDelay\": 5, \"ConnectivityProbe2\": \"127.0.0.2\"}}", "is not a setting")]
    public void A_value_of_the_wrong_kind_costs_only_itself_with_one_warning(string json, string reason)
    {
        // The log is checked only after all three sections have been read, so a warning raised
        // while reading any of them is counted.
        var settings = KestrelSettings.FromJson(json);
        _ = settings.Network;
        var adNetwork = settings.Section<AdNetworkSimulationSettings>(ServiceObjectBuilder.AdNetworkSection);
        var ads = settings.Section<AdsSettings>(ServiceObjectBuilder.AdsSection);

        // The fault is reported once and as a warning, not an error, because the rest of the
        // section remains usable.
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
        // The other value of the same section still applies.
        if (json.Contains("ConnectivityProbe2", StringComparison.Ordinal))
            Assert.Equal("127.0.0.2", settings.Network.ConnectivityProbe2);
        // The latency from the file applies, while 2.5 is neither rounded nor cut to a whole
        // number: Seed stays at its default of 1.
        if (json.Contains("loadLatencySeconds", StringComparison.Ordinal))
            Assert.Equal((2f, 1), (adNetwork.LoadLatencySeconds, adNetwork.Seed));
        // 99 is not a defined log level, so the default Info remains instead of an undefined enum
        // value.
        if (json.Contains("bannerDisabled", StringComparison.Ordinal))
            Assert.Equal((true, MediationLogLevel.Info), (ads.BannerDisabled, ads.MediationLogLevel));
    }
}
