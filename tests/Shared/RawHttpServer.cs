using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TidyTufts.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1, bound to port 0 so no other process can take its port. Each path answers
/// with a route that can also misbehave as real servers do: a body larger than announced or announced not at all,
/// or a body cut off halfway. It counts the requests per path.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly CancellationTokenSource _stop = new();

    public RawHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>Every request target (path and query) in the order they arrived.</summary>
    public IReadOnlyCollection<string> Targets => _targets;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, byte[] body, int status = 200) => _routes[path] = new Route(status, body, RouteKind.Whole);

    public void Serve(string path, string text, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(text), status);

    /// <summary>Announces the whole body's length but sends only the first half, then hangs up.</summary>
    public void ServeHalf(string path, byte[] body) => _routes[path] = new Route(200, body, RouteKind.Half);

    /// <summary>Sends the body without announcing its length, ending it by closing the connection.</summary>
    public void ServeUnannounced(string path, byte[] body) => _routes[path] = new Route(200, body, RouteKind.Unannounced);

    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    public int TotalHits => _hits.Values.Sum();

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var target = await ReadTargetAsync(stream);
                if (target is null)
                    return;
                var path = target.Split('?')[0];
                _targets.Enqueue(target);
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var route = _routes.TryGetValue(path, out var r) ? r : new Route(404, Encoding.UTF8.GetBytes("not found"), RouteKind.Whole);
                var header = $"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : "Error")}\r\nConnection: close\r\n"
                    + (route.Kind == RouteKind.Unannounced ? "" : $"Content-Length: {route.Body.Length}\r\n") + "\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                var sent = route.Kind == RouteKind.Half ? route.Body.Length / 2 : route.Body.Length;
                await stream.WriteAsync(route.Body.AsMemory(0, sent), _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<string?> ReadTargetAsync(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length));
            if (n == 0)
                return null;
            length += n;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var requestLine = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                return requestLine.Length >= 2 ? requestLine[1] : null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private enum RouteKind
    {
        Whole,
        Half,
        Unannounced,
    }

    private sealed record Route(int Status, byte[] Body, RouteKind Kind);
}
