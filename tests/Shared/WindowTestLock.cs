namespace TidyTufts.Tests;

/// <summary>
/// One window test at a time on the whole machine: test assemblies run side by side, so tests that open a window
/// (in their own process or a child) take this lock, an exclusively opened file in the temp folder.
/// </summary>
internal sealed class WindowTestLock : IDisposable
{
    private static readonly string _path = Path.Combine(Path.GetTempPath(), "tidytufts-window-tests.lock");
    private readonly FileStream _file;

    private WindowTestLock(FileStream file) => _file = file;

    public static WindowTestLock Acquire(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromMinutes(5));
        while (true)
        {
            try
            {
                return new WindowTestLock(new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
