using System.Runtime.InteropServices;

namespace Quelmora.Engine.Rendering;

/// <summary>One vertex in output pixels, laid out exactly like SDL_Vertex so batches pass without copying.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public float X;
    public float Y;
    public Color Color;
    public float U;
    public float V;

    public Vertex(float x, float y, Color color, float u = 0, float v = 0)
    {
        X = x;
        Y = y;
        Color = color;
        U = u;
        V = v;
    }
}
