/*
 * Checks the allow-list directly, without a shell: https and mailto pass, while plain http, file
 * and text without a scheme don't.
 */
using Tidemech.Platform.Shell;

namespace Tidemech.Tests.Platform.Shell;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("mailto:team@example.org?subject=Hi", true)]
    [InlineData("http://example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("; rm -rf ~", false)]
    public void OnlyHttpsAndMailtoAreAllowed(string url, bool allowed) => Assert.Equal(allowed, UrlPolicy.IsAllowed(url, out _));
}
