namespace Engine;

/// <summary>
/// A web request in flight. Its completion is delivered on the main thread at the start of a later frame, exactly
/// once; a timed sequence can wait for it with <c>yield return request</c>.
/// </summary>
public sealed class HttpRequest : CustomYieldInstruction
{
    private readonly CancellationTokenSource _cancel = new();

    internal HttpRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>True once the completion has been delivered on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The outcome; null until <see cref="IsDone"/>.</summary>
    public HttpResult? Result { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal CancellationToken CancellationToken => _cancel.Token;

    /// <summary>Stops the request; its completion then reports <see cref="HttpErrorKind.Cancelled"/>.</summary>
    public void Cancel()
    {
        if (!IsDone)
            _cancel.Cancel();
    }

    internal void Complete(HttpResult result, Action<HttpResult>? onComplete)
    {
        Result = result;
        IsDone = true;
        _cancel.Dispose();
        onComplete?.Invoke(result);
    }
}
