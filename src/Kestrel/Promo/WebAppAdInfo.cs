namespace Kestrel;

/// <summary>One promoted game as the cross-promotion configuration lists it; the JSON field names are the field names.</summary>
[Serializable]
public sealed class WebAppAdInfo
{
    /// <summary>The game id; also the name of its video file.</summary>
    public string Id = "";

    /// <summary>Raised by the server whenever the game's video changes.</summary>
    public int Version;

    public string Name = "";

    public string VideoURL = "";

    /// <summary>The store page opened on a tap.</summary>
    public string AndroidURL = "";

    public string AppleURL = "";

    /// <summary>The tracking link pinged on a tap.</summary>
    public string AndroidAttributionURL = "";

    public string AppleAttributionURL = "";
}
