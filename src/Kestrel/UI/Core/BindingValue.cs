namespace Kestrel.UI.Core;

/// <summary>
/// An observable value: every assignment stores the value and raises <see cref="ValueChanged"/> with it, also when
/// it equals the old one.
/// </summary>
internal class BindingValue<T>
{
    private T _value;

    public BindingValue()
    {
        _value = default!;
    }

    public BindingValue(T value)
    {
        _value = value;
    }

    public event Action<T>? ValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            ValueChanged?.Invoke(value);
        }
    }

    public static implicit operator T(BindingValue<T> binding) => binding._value;

    /// <summary>The value's default text form (culture-independent); no value gives empty text.</summary>
    public override string ToString() => _value switch
    {
        null => string.Empty,
        IFormattable formattable => formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var v => v.ToString() ?? string.Empty,
    };
}
