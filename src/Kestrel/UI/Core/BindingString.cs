namespace Kestrel.UI.Core;

/// <summary>An observable text; holding no text it reads as empty text.</summary>
internal class BindingString : BindingValue<string?>
{
    public BindingString()
    {
    }

    public BindingString(string? value)
        : base(value)
    {
    }
}
