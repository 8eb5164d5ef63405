/*
 * Wraps the failed dependency status as message text, so that CloudInitializer can pass it to
 * Log.Exception without throwing it.
 */
namespace Kestrel;

/// <summary>The cloud layer could not start.</summary>
internal sealed class CloudInitializationException : Exception
{
    public CloudInitializationException()
    {
    }

    public CloudInitializationException(string message)
        : base(message)
    {
    }

    public CloudInitializationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
