/*
 * Pins how form values are escaped: fixed pairs cover multi-byte UTF-8, control characters and
 * punctuation, and a sweep checks the characters 0 to 127 by shape and by decoding them back.
 */
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;

namespace Tidemech.Tests.Platform.Shell;

public class FormEscapingTests
{
    /// <summary>
    /// A literal plus has to become %2b, since form decoding reads a bare plus as a space. One
    /// character can give several escapes: é is two UTF-8 bytes, hence %c3%a9.
    /// </summary>
    [Theory]
    [InlineData("FEEDBACK/SUGGESTION", "FEEDBACK%2fSUGGESTION")]
    [InlineData("line\nbreak", "line%0abreak")]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2bb")]
    [InlineData("a + b", "a%20%2b%20b")]
    [InlineData("Pixel 7 Pro", "Pixel%207%20Pro")]
    [InlineData("é", "%c3%a9")]
    [InlineData("€", "%e2%82%ac")]
    [InlineData("Ubuntu 24.04 (x86_64)", "Ubuntu%2024.04%20(x86_64)")]
    [InlineData("\r\t\u007f", "%0d%09%7f")]
    [InlineData("@&;:<>=?'/\\!#%+$,{}|^[]\"`", "%40%26%3b%3a%3c%3e%3d%3f%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%22%60")]
    [InlineData("AZaz09-_.~*()", "AZaz09-_.~*()")]
    [InlineData("", "")]
    public void EscapesAsAFormValueWithSpacesAsPercent20(string text, string escaped) =>
        Assert.Equal(escaped, FormEscaping.Escape(text));

    [Fact]
    public void EveryByteComesOutAsLowerCaseHexOrUnchanged()
    {
        for (int c = 0; c < 128; c++)
        {
            string escaped = FormEscaping.Escape(((char)c).ToString());
            Assert.True(escaped.Length == 1 || (escaped.Length == 3 && escaped[0] == '%' && escaped == escaped.ToLowerInvariant()), $"{c}: {escaped}");
            // The shape check alone would pass a wrong hex pair; decoding back catches it.
            Assert.Equal(((char)c).ToString(), Uri.UnescapeDataString(escaped));
        }
    }
}
