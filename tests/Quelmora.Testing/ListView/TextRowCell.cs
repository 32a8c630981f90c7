using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.TableView;

namespace Quelmora.Testing.ListView;

/// <summary>A list cell that shows its record as one line of text on a band that alternates with the row's parity.</summary>
public sealed class TextRowCell : TableViewCell<string>
{
    private static readonly Color Even = Color.FromHex("#f6f3ea");
    private static readonly Color Odd = Color.FromHex("#dfe6f2");

    /// <summary>How often a record was bound to this cell.</summary>
    public int Bindings { get; private set; }

    /// <summary>The text shown.</summary>
    public string Text => GameObject.FindChild("Text")!.GetRequiredComponent<Label>().Text;

    public override void UpdateContent(string data)
    {
        Bindings++;
        GameObject.FindChild("Text")!.GetRequiredComponent<Label>().Text = data;
        GameObject.GetRequiredComponent<Image>().Color = dataIndex % 2 == 0 ? Even : Odd;
    }
}
