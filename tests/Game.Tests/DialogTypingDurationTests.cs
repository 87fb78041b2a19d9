namespace Game.Tests;

/// <summary>How long a dialog line types: 0.05 s per 16-bit text unit outside its rich-text tags.</summary>
public class DialogTypingDurationTests
{
    [Theory]
    [InlineData("0123456789012345678901234567890123456789", 2f)]
    // a colour tag of 15 units and its closing tag of 8 surround a word: 30 units, 7 visible
    [InlineData("<color=#FF0000>abcdefg</color>", 0.35f)]
    // a character outside the basic plane is two units
    [InlineData("ab\U0001F600", 0.2f)]
    [InlineData("", 0f)]
    public void A_line_types_for_its_visible_units(string text, float seconds)
    {
        Assert.Equal(seconds, UIDialog.TypingSeconds(text, 0.05f), 4);
    }
}
