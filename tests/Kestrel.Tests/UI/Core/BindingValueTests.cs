/*
 * Checks two rules of the binding types: assigning a value notifies subscribers without comparing
 * it to the old one, and text forms ignore the current culture.
 */
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public class BindingValueTests
{
    [Fact]
    public void Every_assignment_raises_value_changed_even_with_the_same_value()
    {
        var binding = new BindingInt(3);
        var seen = new List<int>();
        binding.ValueChanged += seen.Add;
        binding.Value = 3;
        binding.Value = 4;
        Assert.Equal(new[] { 3, 4 }, seen);
        // The implicit conversion reads the current value, 4.
        int plain = binding;
        Assert.Equal(4, plain);
    }

    [Fact]
    public void Text_forms_are_culture_independent_and_no_text_is_empty()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so culture-dependent formatting would give "0,5" below.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("0.5", new BindingFloat(0.5f).ToString());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
        Assert.Equal("", new BindingString().ToString());
        Assert.Equal("", new BindingString(null).ToString());
        Assert.Equal("7", new BindingInt(7).ToString());
    }
}
