/*
 * Checks, one text per case, that CodeKinds.IsAugmentation accepts "OMB-image-place" and "qchest"
 * but refuses texts meant for other routes, such as "Q01dm9sY2Fu", web addresses in upper or mixed
 * case, a text with http in its middle, and the empty text.
 */
using Ombrel.Scan;

namespace Ombrel.Tests.Scan;

public class CodeKindsTests
{
    [Theory]
    [InlineData("OMB-image-place", true)]
    [InlineData("qchest", true)]
    [InlineData("Q01dm9sY2Fu", false)]
    [InlineData("https://example.org/", false)]
    [InlineData("HTTP://CAPS.ORG", false)]
    [InlineData("Https://Mixed.org", false)]
    [InlineData("OMB-see-http-here", false)]
    [InlineData("C01abc", false)]
    [InlineData("R|1;0;|B;|3700|Les Lynx|12;|Sciences", false)]
    [InlineData("DYS-lisore", false)]
    [InlineData("d", false)]
    [InlineData("Exyz", false)]
    [InlineData("OMBREL-BOX|192.168.1.20", false)]
    [InlineData("", false)]
    public void Only_augmentation_codes_have_a_descriptor(string text, bool augmentation) =>
        Assert.Equal(augmentation, CodeKinds.IsAugmentation(text));
}
