namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>One renderer geometry call's share of a batch: a run of its indices and the vertices they use.</summary>
/// <param name="IndexStart">Offset of the run in the batch's indices.</param>
/// <param name="IndexCount">Indices in the run, whole triangles.</param>
/// <param name="FirstVertex">The lowest vertex the run uses; the call's indices are rebased to it.</param>
/// <param name="VertexCount">Vertices from <paramref name="FirstVertex"/> to the highest one the run uses.</param>
internal readonly record struct GeometryCall(int IndexStart, int IndexCount, int FirstVertex, int VertexCount);
