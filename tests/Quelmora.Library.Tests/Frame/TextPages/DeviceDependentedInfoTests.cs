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
        if (common != null)
            host.Runtime.Resources.AddText("Page_Common", () => common);
        if (device != null)
            host.Runtime.Resources.AddText("Android/Page_Android", () => device);
        var page = Page(host, "Page");

        host.Step();

        Assert.Equal(expected, page._displayText!.Text);
    }

    [Fact]
    public void Supplied_texts_are_used_instead_of_the_resources()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        host.Runtime.Resources.AddText("Page_Common", () => "資源");
        var page = Page(host, "Page", inactive: true);
        page._textCommon = "場面の文";
        page.GameObject.SetActive(true);

        host.Step();

        Assert.Equal("場面の文", page._displayText!.Text);
    }

    private static DeviceDependentedInfo Page(HeadlessHost host, string prefix, bool inactive = false)
    {
        var obj = new GameObject(host.Runtime, "TextPage");
        obj.SetActive(!inactive);
        obj.AddComponent<RectTransform>();
        var label = new GameObject(host.Runtime, "Text", obj).AddComponent<Label>();
        var page = obj.AddComponent<DeviceDependentedInfo>();
        page._displayText = label;
        page._textPrefixPath = prefix;
        return page;
    }
}
