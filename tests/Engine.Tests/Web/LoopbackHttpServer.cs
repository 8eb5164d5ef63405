/*
 * Serves HTTP on a loopback port chosen at construction, with the reply decided by a callback. The
 * constructor starts ServeAsync in the background, which accepts requests in a loop and hands each
 * to its own task, so a delayed answer does not hold up the others. Dispose cancels pending delays
 * and closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>A tiny HTTP server on 127.0.0.1 answering by path, for web tests that must not leave the machine.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Runs on pool threads, possibly for several requests at once, so state it captures is read
    /// off the test's thread.
    /// </summary>
    private readonly Func<HttpListenerRequest, (int Status, byte[] Body, TimeSpan Delay)> _answer;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<HttpListenerRequest, (int Status, byte[] Body, TimeSpan Delay)> answer)
    {
        _answer = answer;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static (int, byte[], TimeSpan) Text(int status, string body, double delaySeconds = 0) =>
        (status, Encoding.UTF8.GetBytes(body), TimeSpan.FromSeconds(delaySeconds));

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The number is read back while the
    /// probe is bound, then the probe stops so the listener can bind it.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending accept throw, so this is the normal way
                // out of the loop.
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    var (status, body, delay) = _answer(context.Request);
                    if (delay > TimeSpan.Zero)
                        await Task.Delay(delay, _stop.Token);
                    // Status and length go out with the headers, so both must be set before the
                    // first body write.
                    context.Response.StatusCode = status;
                    context.Response.ContentLength64 = body.Length;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
                {
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
