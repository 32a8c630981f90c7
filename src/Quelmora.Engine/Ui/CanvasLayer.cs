namespace Quelmora.Engine.Ui;

/// <summary>Drawing layers: contents, then windows above every content, then toasts above all.</summary>
public enum CanvasLayer
{
    Content = 0,
    Windows = 1,
    Toasts = 2,
}
