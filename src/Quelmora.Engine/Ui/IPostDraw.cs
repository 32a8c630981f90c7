namespace Quelmora.Engine.Ui;

/// <summary>Draws after the object's subtree (carets, focus outlines).</summary>
public interface IPostDraw
{
    void PostDraw(in DrawContext ctx);

    /// <summary>Changes whenever what <see cref="PostDraw"/> draws changes (beyond place and opacity); the frame is redrawn then.</summary>
    int DrawState => 0;
}
