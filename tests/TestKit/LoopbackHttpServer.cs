using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace TidyTufts.Tests;

/// <summary>
/// An HTTP server on 127.0.0.1 for tests that must not leave the machine. It binds port 0 and reports the port the
/// system gave it, so no other process can take the port between choosing it and binding it.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly Func<LoopbackRequest, LoopbackResponse> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<LoopbackRequest> _received = new();
    private readonly object _gate = new();
    private readonly WebApplication _app;
    private int _requests;

    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackResponse> answer)
    {
        _answer = answer;
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(ServeAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        Port = new Uri(addresses.Single()).Port;
    }

    /// <summary>Answers every request with one status and body.</summary>
    public LoopbackHttpServer(int status, string body)
        : this(_ => LoopbackResponse.Text(status, body))
    {
    }

    public int Port { get; }

    /// <summary>Requests received so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyCollection<LoopbackRequest> Received => _received;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Blocks until at least <paramref name="count"/> requests have been answered (or held); the wait ends on the
    /// server's signal, <paramref name="guard"/> only keeps a broken test from hanging. Returns whether they came.
    /// </summary>
    public bool WaitForRequests(int count, TimeSpan? guard = null)
    {
        var deadline = Environment.TickCount64 + (long)(guard ?? LoopWaits.Guard).TotalMilliseconds;
        lock (_gate)
        {
            while (Requests < count)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    private async Task ServeAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var request = new LoopbackRequest(context.Request.Method, context.Request.Path.Value ?? "/", headers, body)
        {
            Query = context.Request.QueryString.Value ?? string.Empty,
        };
        var response = _answer(request);
        _received.Enqueue(request);
        lock (_gate)
        {
            Interlocked.Increment(ref _requests);
            Monitor.PulseAll(_gate);
        }
        if (response.Held)
        {
            try
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
            context.Abort();
            return;
        }
        context.Response.StatusCode = response.Status;
        foreach (var (name, value) in response.Headers ?? new Dictionary<string, string>())
            context.Response.Headers[name] = value;
        if (response.AnnounceLength)
            context.Response.ContentLength = response.Body.Length;
        if (response.CutAfter is { } cut)
        {
            await context.Response.Body.WriteAsync(response.Body.AsMemory(0, Math.Min(cut, response.Body.Length)));
            await context.Response.Body.FlushAsync();
            context.Abort();
            return;
        }
        await context.Response.Body.WriteAsync(response.Body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _stop.Dispose();
    }
}
