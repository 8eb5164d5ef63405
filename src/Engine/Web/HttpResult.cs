using System.Text;

namespace Engine;

/// <summary>The outcome of one web request: the body as bytes or text, or what went wrong.</summary>
public sealed class HttpResult
{
    private string? _text;

    internal HttpResult(string url, int statusCode, byte[] bytes, HttpErrorKind errorKind, string? error)
    {
        Url = url;
        StatusCode = statusCode;
        Bytes = bytes;
        ErrorKind = errorKind;
        Error = error;
    }

    public string Url { get; }

    /// <summary>True when the server answered with a 2xx status and the whole body arrived.</summary>
    public bool Success => ErrorKind == HttpErrorKind.None;

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>The body (also for error statuses); empty when none arrived.</summary>
    public byte[] Bytes { get; }

    /// <summary>The body decoded as UTF-8, without a leading byte-order mark (which JSON readers refuse).</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(DataFile.WithoutBom(Bytes));

    public HttpErrorKind ErrorKind { get; }

    /// <summary>A readable description of the failure; null on success.</summary>
    public string? Error { get; }

    internal static HttpResult Failed(string url, HttpErrorKind kind, string error, int statusCode = 0) =>
        new(url, statusCode, Array.Empty<byte>(), kind, error);
}
