using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>Local defaults of the remote configuration keys: the framework's own and those the game adds.</summary>
public sealed class RemoteConfigSettings
{
    private Dictionary<string, object>? _parametersDictionary;

    /// <summary>The defaults by key; the framework's defaults are filled in on first use.</summary>
    public Dictionary<string, object> Parameters
    {
        get
        {
            if (_parametersDictionary is null)
                InitParametersDictionary();
            return _parametersDictionary!;
        }
    }

    public void InitParametersDictionary()
    {
        _parametersDictionary = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [GlobalConstants.RemoteConfigInterstitialPattern] = "0;2",
            [GlobalConstants.RemoteConfigMinInterDelay] = "30",
            [GlobalConstants.RemoteConfigPromoPattern] = "skyhopper",
            [GlobalConstants.RemoteConfigPromoChangeTimer] = "60",
            [GlobalConstants.RemoteConfigPromoURL] = KestrelSettings.Current.Network.CrossPromoConfigUrl,
            [GlobalConstants.RemoteConfigPromoEnabled] = "1",
            [GlobalConstants.RateUsReward] = "10, 20",
        };
    }

    /// <summary>Adds a default; a key that already has one keeps its first value and the attempt is logged.</summary>
    public void AddParameter(string key, object value)
    {
        var parameters = Parameters;
        if (parameters.ContainsKey(key))
        {
            Log.Error("RemoteConfigSettings: You are trying to add parameter with \"" + key + "\" key, but it already exists!");
            return;
        }
        parameters[key] = value;
    }

    public void AddParameters(IEnumerable<KeyValuePair<string, object>> parameters)
    {
        foreach (var (key, value) in parameters)
            AddParameter(key, value);
    }

    /// <summary>The default as text ("4" for the integer 4), or null when the key has none.</summary>
    public string? GetText(string key) =>
        Parameters.TryGetValue(key, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;
}
