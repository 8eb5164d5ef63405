/*
 * Runs a small HTTP server for tests on a port picked at construction. The constructor starts
 * listening before it returns and leaves a background loop answering one request at a time, so
 * callers can use Url at once. Dispose closes the listener, which also ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrel.Tests.Services;

/// <summary>Answers every request on 127.0.0.1 with one fixed status and body.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();

    public LoopbackServer(int status, string body)
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        var bytes = Encoding.UTF8.GetBytes(body);
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                try
                {
                    var context = await _listener.GetContextAsync();
                    Requests++;
                    context.Response.StatusCode = status;
                    context.Response.ContentLength64 = bytes.Length;
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                    // Closing the listener makes the pending wait throw, so this is the normal way
                    // out. A broken connection during a reply ends the loop too.
                    return;
                }
            }
        });
    }

    public int Port { get; }

    public int Requests { get; private set; }

    public string Url => $"http://127.0.0.1:{Port}/config";

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port, which is readable only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => _listener.Close();
}
