namespace Quelmora.Library.Ui.Art;

/// <summary>A shape for the picture canvas, described by its signed distance: negative inside, in picture pixels.</summary>
internal interface IArtShape
{
    /// <summary>The distance from (<paramref name="x"/>, <paramref name="y"/>) to the outline; negative inside.</summary>
    float Distance(float x, float y);
}
