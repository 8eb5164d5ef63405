using System.Net;
using System.Net.Http.Headers;

namespace Engine;

public static partial class Http
{
    /// <summary>
    /// Starts a POST of <paramref name="body"/>; <paramref name="onComplete"/> runs on the main thread with the outcome.
    /// Only 307 and 308 redirects are followed, sending the same body again, and each must meet <paramref name="rule"/>
    /// (any http or https address when not given) as the first address does; any other redirect is the answer.
    /// </summary>
    public static HttpRequest Post(string url, byte[] body, string contentType, IReadOnlyList<KeyValuePair<string, string>>? headers = null,
        Action<HttpResult>? onComplete = null, TimeSpan? timeout = null, WebAddressRule? rule = null)
    {
        var allowed = rule ?? WebAddressRules.AnyWeb;
        HttpRequestMessage Message(Uri hop)
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            var message = new HttpRequestMessage(HttpMethod.Post, hop) { Content = content };
            foreach (var (name, value) in headers ?? [])
                message.Headers.Add(name, value);
            return message;
        }
        return Start(url, timeout, allowed, onComplete, (address, limit, token) => SendAsync(address, Message, KeepsBody, allowed, limit, token, MaxResponseBytes));
    }

    // 301, 302 and 303 would turn the POST into a GET that carries nothing; only these resend what was posted.
    private static bool KeepsBody(HttpStatusCode status) => status is HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
