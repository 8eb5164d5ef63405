namespace Kestrel;

/// <summary>
/// The parameters of one analytics event, in the order they were set, held as unboxed values. A sender keeps one
/// and fills it again for each event, so sending makes nothing; the analytics provider copies it when the event has
/// to wait (offline, or before the cloud service is ready).
/// </summary>
public sealed class AnalyticsParameters
{
    private AnalyticsParameter[] _items;

    public AnalyticsParameters(int capacity = 4) => _items = new AnalyticsParameter[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public AnalyticsParameter this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public AnalyticsParameters Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        return this;
    }

    public AnalyticsParameters Set(string key, string value) => Set(AnalyticsParameter.Of(key, value));

    public AnalyticsParameters Set(string key, int value) => Set(AnalyticsParameter.Of(key, value));

    public AnalyticsParameters Set(string key, long value) => Set(AnalyticsParameter.Of(key, value));

    public AnalyticsParameters Set(string key, float value) => Set(AnalyticsParameter.Of(key, value));

    public AnalyticsParameters Set(string key, double value) => Set(AnalyticsParameter.Of(key, value));

    public AnalyticsParameters Set(string key, bool value) => Set(AnalyticsParameter.Of(key, value));

    /// <summary>Sets a parameter: a key already there keeps its place and takes the new value, as in a dictionary.</summary>
    public AnalyticsParameters Set(AnalyticsParameter parameter)
    {
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(_items[i].Key, parameter.Key, StringComparison.Ordinal))
            {
                _items[i] = parameter;
                return this;
            }
        }
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = parameter;
        return this;
    }

    /// <summary>Replaces the contents with a dictionary's entries, in its order.</summary>
    public AnalyticsParameters SetAll(Dictionary<string, object> payload)
    {
        Clear();
        foreach (var pair in payload)
            Set(AnalyticsParameter.OfObject(pair.Key, pair.Value));
        return this;
    }

    /// <summary>A copy of its own (for an event that waits).</summary>
    public AnalyticsParameters Copy()
    {
        var copy = new AnalyticsParameters(Count);
        Array.Copy(_items, copy._items, Count);
        copy.Count = Count;
        return copy;
    }

    /// <summary>The parameters as a dictionary of boxed values, each of the type it was set with.</summary>
    public Dictionary<string, object> ToDictionary()
    {
        var payload = new Dictionary<string, object>(Count);
        for (var i = 0; i < Count; i++)
            payload[_items[i].Key] = _items[i].ToObject()!;
        return payload;
    }
}
