/*
 * Checks that the link rule and a platform's opening of links agree: web and mail links pass,
 * while other schemes, relative paths, bare hosts, option-like text, empty text and null are
 * refused.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Platform;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://store.example/store/apps/details?id=com.zenthor.game", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:?subject=Hi&body=There", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/store/apps/details?id=x", false)]
    [InlineData("store.example/page", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_and_mail_links_are_opened(string? url, bool openable)
    {
        Assert.Equal(openable, UrlPolicy.IsOpenable(url));
        var platform = new RecordingPlatform();
        // Null is turned away here before OpenUrl, so that row expects no recorded link.
        Assert.Equal(openable, url is not null && platform.OpenUrl(url));
        Assert.Equal(openable ? 1 : 0, platform.OpenedUrls.Count);
    }
}
