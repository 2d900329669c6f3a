namespace DinoOrbs.Engine.Tests;

public class BidiLineTests
{
    // Stored (logical) order in, the order the letters are seen left to right out.
    [Theory]
    [InlineData("Rex", "Rex")]
    [InlineData("אבג", "גבא")]
    [InlineData("אבג דה", "הד גבא")]
    [InlineData("Rex אבג", "Rex גבא")]
    [InlineData("אבג Rex", "Rex גבא")]
    [InlineData("אבג 123", "123 גבא")]
    [InlineData("דינו (א)", "(א) וניד")]
    [InlineData("ديناصور", "روصانيد")]
    [InlineData("שָׁלוֹם", "םוֹלשָׁ")] // points stay on their letters
    public void A_line_is_shown_in_reading_order(string stored, string seen)
    {
        Assert.Equal(seen, BidiLine.Reorder(stored));
    }
}
