namespace Quelmora.Engine.Ui;

/// <summary>Drawing layers: contents, then windows above every content, a device screen above those, then toasts above all.</summary>
public enum CanvasLayer
{
    Content = 0,
    Windows = 1,

    /// <summary>A device screen over the whole application (the movie viewer); only toasts draw above it.</summary>
    Device = 2,
    Toasts = 3,
}
