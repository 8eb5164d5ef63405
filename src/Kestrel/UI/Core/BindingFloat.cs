/*
 * Specialises BindingValue for float, inheriting its storage, change event and invariant-culture
 * text.
 */
namespace Kestrel.UI.Core;

/// <summary>An observable float.</summary>
internal class BindingFloat : BindingValue<float>
{
    public BindingFloat()
    {
    }

    public BindingFloat(float value)
        : base(value)
    {
    }
}
