namespace Kestrel;

/// <summary>Lets the quit step forget the registered instance of every single-instance type at once.</summary>
internal static class SingletonRegistry
{
    private static readonly List<Action> _forgetters = new();

    public static void Add(Action forget)
    {
        lock (_forgetters)
            _forgetters.Add(forget);
    }

    public static void ForgetAll()
    {
        Action[] all;
        lock (_forgetters)
            all = _forgetters.ToArray();
        foreach (var forget in all)
            forget();
    }
}
