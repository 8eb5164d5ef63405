namespace Kestrel.UI.Core;

/// <summary>An observable int.</summary>
public class BindingInt : BindingValue<int>
{
    public BindingInt()
    {
    }

    public BindingInt(int value)
        : base(value)
    {
    }
}
