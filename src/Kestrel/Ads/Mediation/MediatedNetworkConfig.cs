using Engine;

namespace Kestrel;

/// <summary>
/// One mediated network's configuration, a component beside the mediation manager. The ads provider copies the
/// network's ids and keys from <see cref="AdsSettings"/> into it; only non-empty values are copied and enabled.
/// </summary>
public class MediatedNetworkConfig : Behaviour
{
    private readonly Dictionary<string, Option> _options = new();

    /// <summary>Which network this is: "NetworkTwo", "NetworkThree", "NetworkFour" or "NetworkSix".</summary>
    public string NetworkName = string.Empty;

    public IReadOnlyDictionary<string, Option> Options => _options;

    /// <summary>Copies a value and marks it enabled; an empty value changes nothing.</summary>
    public bool SetOption(string name, string? value)
    {
        if (string.IsNullOrEmpty(value))
            return false;
        _options[name] = new Option(value, true);
        return true;
    }

    public bool IsEnabled(string name) => _options.TryGetValue(name, out var o) && o.Enabled;

    public readonly record struct Option(string Value, bool Enabled);
}
