namespace Quelmora.Library.ListView.TableView;

/// <summary>Four whole-unit insets of a table view: left, right, top and bottom.</summary>
public readonly record struct TableViewPadding(int Left, int Right, int Top, int Bottom);
