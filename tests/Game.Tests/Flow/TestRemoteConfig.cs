using Kestrel;

namespace Game.Tests.Flow;

/// <summary>Remote configuration whose "fetched" values the test sets; keys without one answer with their default.</summary>
internal sealed class TestRemoteConfig : BaseRemoteConfigProvider
{
    private readonly Dictionary<string, string> _fetched = new();

    public void SetFetched(string key, string value) => _fetched[key] = value;

    public override string? GetParameter(string key) => _fetched.TryGetValue(key, out var value) ? value : base.GetParameter(key);
}
