namespace Quelmora.Engine.Ui;

/// <summary>A selected element that shows an input method's composition before it is committed.</summary>
public interface ITextComposition
{
    /// <summary>
    /// The uncommitted text now (empty when the composition ended); <paramref name="cursor"/> and
    /// <paramref name="selectedLength"/> count code points of <paramref name="text"/>.
    /// </summary>
    void OnComposition(string text, int cursor, int selectedLength);
}
