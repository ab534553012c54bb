/*
 * Pins the schemes XdgUrlOpener.IsOpenable accepts: https and mailto pass, while file, javascript
 * and text that is no URL are refused.
 */
using Shelter.Desktop;

namespace Shelter.Desktop.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://store.example.com/apps/shelter", true)]
    [InlineData("mailto:support@shelter.example?subject=a%20b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OnlyWebAndMailAddressesAreOpened(string url, bool opened) => Assert.Equal(opened, XdgUrlOpener.IsOpenable(url, out _));
}
