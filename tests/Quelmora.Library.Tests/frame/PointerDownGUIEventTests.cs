/*
 * Checks on a bare canvas, without the application, that PointerDownGUIEvent runs its actions in
 * the order they were added when a press lands on its object, and ignores a press outside it.
 */
using System.Numerics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Tests.Frame;

public sealed class PointerDownGUIEventTests
{
    [Fact]
    public void A_press_on_the_object_runs_its_actions_in_order_and_a_press_elsewhere_does_not()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        var canvas = UiKit.Canvas(host.Runtime, "Canvas");
        var target = UiKit.TopCentered(canvas, "Target", 100, new Vector2(400, 200));
        target.AddComponent<Image>();
        var calls = new List<string>();
        var events = target.AddComponent<PointerDownGUIEvent>();
        events.eventPointerDown.Add(() => calls.Add("first"));
        events.eventPointerDown.Add(() => calls.Add("second"));
        host.Step();
        var driver = new AppDriver(host);

        var at = driver.CenterOf(target);
        driver.Inject(InputEvent.PointerDown(at.X, at.Y));
        driver.Step();
        driver.Inject(InputEvent.PointerUp(at.X, at.Y));
        // Same x as the first press but near the end of the viewport's height, so it misses the
        // target. A wrong reaction would add two more entries to the list.
        driver.TapAt(at.X, host.Runtime.Ui.Viewport.Height - 10);

        Assert.Equal(["first", "second"], calls);
    }
}
