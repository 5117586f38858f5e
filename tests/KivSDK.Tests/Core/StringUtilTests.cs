namespace SDK.Tests;

public class StringUtilTests
{
    [Theory]
    [InlineData("f", "Zg==")]
    [InlineData("中文", "5Lit5paH")]
    [InlineData("???>>>", "Pz8/Pj4+")]
    [InlineData("\uFEFFf", "77u/Zg==")]
    [InlineData("\uFEFF", "77u/")]
    public void Text_converts_to_standard_Base64_and_back(string text, string encoded)
    {
        Assert.Equal(encoded, StringUtil.ToBase64String(text));
        Assert.Equal(text, StringUtil.Base64ToCommonString(encoded));
    }

    [Fact]
    public void What_does_not_convert_gives_the_empty_text()
    {
        Assert.Equal("", StringUtil.ToBase64String(null));
        Assert.All([null, "not Base64!", "Zg="], text => Assert.Equal("", StringUtil.Base64ToCommonString(text)));

        // Bytes that are not UTF-8, and text that has no UTF-8 form, since a lone surrogate would come back changed.
        Assert.All(["/w==", "gA==", "Zu+/", "7aCA"], text => Assert.Equal("", StringUtil.Base64ToCommonString(text)));
        Assert.All(["\uD800", "a\uDC00"], text => Assert.Equal("", StringUtil.ToBase64String(text)));
    }
}
