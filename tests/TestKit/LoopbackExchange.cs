using System.Text;

namespace TidyTufts.Tests;

/// <summary>A request as the loopback server received it.</summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>The query string with its leading '?', or an empty string.</summary>
    public string Query { get; init; } = string.Empty;

    /// <summary>A header's value, or an empty string when the request had none.</summary>
    public string Header(string name) => Headers.TryGetValue(name, out var value) ? value : string.Empty;
}

/// <summary>
/// What the loopback server answers; <see cref="Held"/> answers are kept back until the server stops. A body can
/// also arrive as broken servers send it: without a length (<see cref="AnnounceLength"/> false, ended by the
/// chunked encoding), or cut off after <see cref="CutAfter"/> bytes of the announced length. <see cref="Headers"/>
/// are added to the answer as they stand.
/// </summary>
public sealed record LoopbackResponse(int Status, byte[] Body, bool Held = false, bool AnnounceLength = true, int? CutAfter = null,
    IReadOnlyDictionary<string, string>? Headers = null)
{
    public static LoopbackResponse Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));

    public static LoopbackResponse Bytes(byte[] body, int status = 200) => new(status, body);

    /// <summary>Announces the whole body but sends only its first half, then drops the connection.</summary>
    public static LoopbackResponse Half(byte[] body) => new(200, body, CutAfter: body.Length / 2);

    /// <summary>Sends the whole body without saying how long it is.</summary>
    public static LoopbackResponse Unannounced(byte[] body) => new(200, body, AnnounceLength: false);

    /// <summary>Sends the client on to <paramref name="location"/> (absolute or relative) with a redirect status.</summary>
    public static LoopbackResponse Redirect(string location, int status = 302) =>
        new(status, Array.Empty<byte>(), Headers: new Dictionary<string, string> { ["Location"] = location });

    /// <summary>An answer that never comes while the server runs: the client's own timeout or cancellation ends the request.</summary>
    public static LoopbackResponse Never { get; } = new(200, Array.Empty<byte>(), Held: true);
}
