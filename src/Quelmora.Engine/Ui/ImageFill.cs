namespace Quelmora.Engine.Ui;

/// <summary>How an image's texture fills its rectangle.</summary>
public enum ImageFill
{
    /// <summary>Stretched over the whole rectangle.</summary>
    Stretch,
    /// <summary>Scaled to fit inside the rectangle, keeping its aspect.</summary>
    PreserveAspect,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}
