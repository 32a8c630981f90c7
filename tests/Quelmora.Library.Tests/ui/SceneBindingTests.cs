/*
 * Checks the rule that a component receives its parts through exactly one Bind call. The theory
 * adds a listed component to a bare object without binding it, steps a headless host and inspects
 * the recorded errors; the other test binds twice. The table pairs a type name with a factory, and
 * that name serves both as the test case and as part of the expected error message.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.News;
using Quelmora.Library.Frame.Menu;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.SettingMenu;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Tests.Ui;

public sealed class SceneBindingTests
{
    // Every component whose parts come from the code that builds its view.
    private static readonly Dictionary<string, Func<GameObject, Component>> BoundComponents = new()
    {
        [nameof(MainMenu)] = o => o.AddComponent<MainMenu>(),
        [nameof(SettingRoot)] = o => o.AddComponent<SettingRoot>(),
        [nameof(DeviceDependentedInfo)] = o => o.AddComponent<DeviceDependentedInfo>(),
        [nameof(Title)] = o => o.AddComponent<Title>(),
        [nameof(InformationWindow)] = o => o.AddComponent<InformationWindow>(),
        [nameof(InformationWindowView.PageDots)] = o => o.AddComponent<InformationWindowView.PageDots>(),
        [nameof(ContentsSwitcher)] = o => o.AddComponent<ContentsSwitcher>(),
        [nameof(SoundManager)] = o => o.AddComponent<SoundManager>(),
        [nameof(SelectOnShow)] = o => o.AddComponent<SelectOnShow>(),
        [nameof(FileSelectorTableViewController)] = o => o.AddComponent<FileSelectorTableViewController>(),
        [nameof(FileSelectorTableViewCell)] = o => o.AddComponent<FileSelectorTableViewCell>(),
        [nameof(MovieSelectorCell)] = o => o.AddComponent<MovieSelectorCell>(),
    };

    /// <summary>
    /// Only the names become test data; the theory uses the name as a key to find the factory
    /// again.
    /// </summary>
    public static TheoryData<string> Components => [.. BoundComponents.Keys];

    [Theory]
    [MemberData(nameof(Components))]
    public void A_component_shown_without_Bind_reports_the_missing_call_once_and_stays_off(string component)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        var obj = new GameObject(host.Runtime, "Unbound");
        obj.AddComponent<RectTransform>();

        var added = BoundComponents[component](obj);
        // Two steps, so an error raised again in the next frame would add a second entry and fail
        // Assert.Single.
        host.Step();
        host.Step();

        var error = Assert.Single(host.Runtime.Errors);
        var ex = Assert.IsType<InvalidOperationException>(error.Exception);
        // nameof drops the outer type, so the nested PageDots case looks for "PageDots.Bind".
        Assert.Contains(component + ".Bind", ex.Message, StringComparison.Ordinal);
        Assert.False(added.Enabled);
        Assert.Equal(LifeStage.Created, added.Stage);
    }

    [Fact]
    public void A_second_Bind_is_refused()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        var obj = new GameObject(host.Runtime, "Window");
        // The object is inactive and the host is not stepped, so the exception can only come from
        // the second Bind.
        obj.SetActive(false);
        var target = obj.AddComponent<Button>();
        var select = obj.AddComponent<SelectOnShow>();
        select.Bind(target);

        var ex = Assert.Throws<InvalidOperationException>(() => select.Bind(target));
        Assert.Contains("SelectOnShow.Bind", ex.Message, StringComparison.Ordinal);
    }
}
