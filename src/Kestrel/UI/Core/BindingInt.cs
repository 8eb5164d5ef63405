/*
 * Specialises BindingValue for int; construction sets the value without raising ValueChanged.
 */
namespace Kestrel.UI.Core;

/// <summary>An observable int.</summary>
internal class BindingInt : BindingValue<int>
{
    public BindingInt()
    {
    }

    public BindingInt(int value)
        : base(value)
    {
    }
}
