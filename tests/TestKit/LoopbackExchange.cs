using System.Text;

namespace TidyTufts.Tests;

/// <summary>A request as the loopback server received it.</summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>A header's value, or an empty string when the request had none.</summary>
    public string Header(string name) => Headers.TryGetValue(name, out var value) ? value : string.Empty;
}

/// <summary>What the loopback server answers; <see cref="Held"/> answers are kept back until the server stops.</summary>
public sealed record LoopbackResponse(int Status, byte[] Body, bool Held = false)
{
    public static LoopbackResponse Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));

    /// <summary>An answer that never comes while the server runs: the client's own timeout or cancellation ends the request.</summary>
    public static LoopbackResponse Never { get; } = new(200, Array.Empty<byte>(), Held: true);
}
