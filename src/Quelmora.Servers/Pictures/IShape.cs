namespace Quelmora.Servers.Pictures;

/// <summary>A filled shape given by its signed distance (negative inside), so edges are antialiased analytically.</summary>
internal interface IShape
{
    /// <summary>The box outside which the shape covers nothing: left, top, right, bottom.</summary>
    (float Left, float Top, float Right, float Bottom) Bounds { get; }

    /// <summary>Signed distance in pixels from (x, y) to the edge.</summary>
    float Distance(float x, float y);
}
