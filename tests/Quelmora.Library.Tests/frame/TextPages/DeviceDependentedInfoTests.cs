/*
 * Tests the text that DeviceDependentedInfo puts into a label: the common text followed by the
 * device text, each either supplied by the caller or looked up in the resources by prefix. Every
 * test registers its resources, builds a page through the Page helper and steps a headless host
 * once before reading the label.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.TextPages;

namespace Quelmora.Library.Tests.Frame.TextPages;

public sealed class DeviceDependentedInfoTests
{
    [Theory]
    [InlineData("共通の文。", "端末の文。", "共通の文。端末の文。")]
    [InlineData("共通の文。", null, "共通の文。")]
    [InlineData(null, "端末の文。", "端末の文。")]
    [InlineData(null, null, "")]
    public void The_page_text_is_the_common_text_directly_followed_by_the_device_text(string? common, string? device, string expected)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        // A null row leaves the resource unregistered, so the test covers a missing text, which
        // must count as empty and log no error.
        if (common != null)
            host.Runtime.Resources.AddText("Page_Common", () => common);
        if (device != null)
            host.Runtime.Resources.AddText("Android/Page_Android", () => device);
        var text = Page(host, "Page");

        host.Step();

        Assert.Equal(expected, text.Text);
        Assert.Empty(host.Runtime.Errors);
    }

    [Fact]
    public void Supplied_texts_are_used_instead_of_the_resources()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        host.Runtime.Resources.AddText("Page_Common", () => "資源");
        var text = Page(host, "Page", textCommon: "場面の文");

        host.Step();

        // The registered common text must not appear, and the device text is absent, so the
        // supplied text stands alone.
        Assert.Equal("場面の文", text.Text);
    }

    // The page as a view builder makes it: its parts are bound before the object is first active.
    private static Label Page(HeadlessHost host, string prefix, string? textCommon = null)
    {
        var obj = new GameObject(host.Runtime, "TextPage");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        var scroll = obj.AddComponent<ScrollRect>();
        var label = new GameObject(host.Runtime, "Text", obj).AddComponent<Label>();
        // Must come before the object is activated again, as the component needs its label and
        // prefix by then.
        obj.AddComponent<DeviceDependentedInfo>().Bind(scroll, label, prefix, textCommon);
        obj.SetActive(true);
        return label;
    }
}
