namespace Engine;

/// <summary>Why a web request did not deliver a successful answer.</summary>
public enum HttpErrorKind
{
    None = 0,

    /// <summary>The address is not an absolute http or https address, or the request's rule refuses it; nothing was sent.</summary>
    InvalidAddress = 1,

    /// <summary>No connection could be made or it broke (refused, unreachable, reset, name not found).</summary>
    Network = 2,

    /// <summary>The request took longer than its timeout.</summary>
    Timeout = 3,

    /// <summary>The server answered with a status outside 200-299.</summary>
    HttpStatus = 4,

    /// <summary>The answer was larger than <see cref="Http.MaxResponseBytes"/>.</summary>
    TooLarge = 5,

    /// <summary>The caller cancelled the request.</summary>
    Cancelled = 6,

    /// <summary>A redirect led to an address the request's rule does not allow, or there were too many.</summary>
    RedirectRefused = 7,
}
