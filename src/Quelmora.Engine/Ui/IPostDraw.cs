namespace Quelmora.Engine.Ui;

/// <summary>Draws after the object's subtree (carets, focus outlines).</summary>
public interface IPostDraw
{
    void PostDraw(in DrawContext ctx);
}
