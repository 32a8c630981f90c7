/*
 * Opens a dropdown through simulated clicks and checks both ways of closing it: choosing an item
 * or tapping elsewhere. Each test steps one more frame after the closing tap before it looks at
 * the result.
 */
using System.Numerics;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class DropdownTests
{
    [Fact]
    public void Click_opens_a_modal_list_and_choosing_sets_value_and_caption()
    {
        using var f = new UiFixture();
        var obj = f.Box("Cards", new Vector2(0.5f, 0.5f), new Vector2(0, 600), new Vector2(800, 144));
        obj.AddComponent<Image>();
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Caption = f.Box("Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 100), obj).AddComponent<Label>();
        dropdown.SetOptions(["カードA", "カードB", "カードC"]);
        var changes = new List<int>();
        // Subscribed after SetOptions, so the list records only what the user's choice raises.
        dropdown.ValueChanged += changes.Add;
        f.Driver.Step();
        Assert.Equal("カードA", dropdown.Caption.Text);

        f.Driver.Click("Cards");
        Assert.NotNull(dropdown.OpenList);
        // Items are numbered from 0, so Item2 is the third option and the value becomes 2.
        f.Driver.Click("DropdownList/Panel/Item2");
        f.Driver.Step();
        Assert.Null(dropdown.OpenList);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("カードC", dropdown.Caption.Text);
        Assert.Equal([2], changes);
        Assert.Null(f.Runtime.Find("DropdownList"));
    }

    [Fact]
    public void Clicking_outside_the_list_closes_it_without_a_change()
    {
        using var f = new UiFixture();
        var obj = f.Box("Cards", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 144));
        obj.AddComponent<Image>();
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.SetOptions(["x", "y"]);
        f.Driver.Click("Cards");
        // The point lies in the top left corner of the screen, far from the centred dropdown, so
        // the tap hits no item and the value stays at 0.
        f.Driver.TapAt(5, 5);
        f.Driver.Step();
        Assert.Null(dropdown.OpenList);
        Assert.Equal(0, dropdown.Value);
    }
}
