namespace TidyTufts.Tests;

/// <summary>
/// One window test at a time on the whole machine: test assemblies run side by side, and virtual displays started
/// at the same moment can pick the same display number. Tests that open a window (in their own process or a child)
/// hold this lock, a named system mutex; a waiter wakes when the holder lets go. Acquire and dispose on one thread.
/// </summary>
public sealed class WindowTestLock : IDisposable
{
    private const string Name = @"Global\tidytufts-window-tests";
    private readonly Mutex _mutex;

    private WindowTestLock(Mutex mutex) => _mutex = mutex;

    /// <param name="guard">Only keeps a broken run from hanging; a normal wait ends when the holder releases.</param>
    public static WindowTestLock Acquire(TimeSpan? guard = null)
    {
        var mutex = new Mutex(initiallyOwned: false, Name);
        try
        {
            if (!mutex.WaitOne(guard ?? TimeSpan.FromMinutes(5)))
                throw new TimeoutException("Another window test held the window lock for too long.");
        }
        catch (AbandonedMutexException)
        {
            // A test process that died while holding the lock hands it over; this one owns it now.
        }
        catch
        {
            mutex.Dispose();
            throw;
        }
        return new WindowTestLock(mutex);
    }

    public void Dispose()
    {
        _mutex.ReleaseMutex();
        _mutex.Dispose();
    }
}
