namespace Quelmora.Engine.Rendering;

/// <summary>
/// The geometry of one frame in output pixels. Consecutive triangles with the same texture and clip
/// merge into one batch, so a backend issues one geometry call per texture run.
/// </summary>
public sealed class DrawList
{
    private Vertex[] _vertices = new Vertex[4096];
    private int[] _indices = new int[6144];
    private readonly List<DrawBatch> _batches = [];
    private readonly Stack<PixelRect> _clips = new();
    private readonly List<TargetPass> _passes = [];
    private int _vertexCount;
    private int _indexCount;

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>Pictures to draw into their textures before this list, in order (a later one may use an earlier one).</summary>
    public IReadOnlyList<TargetPass> Passes => _passes;

    /// <summary>The clip in force for geometry added now; null when nothing clips.</summary>
    public PixelRect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _batches.Clear();
        _clips.Clear();
        _passes.Clear();
    }

    /// <summary>Asks the backend to draw <paramref name="content"/> into <paramref name="target"/> before this list.</summary>
    public void AddPass(Texture target, DrawList content)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(content);
        if (!target.IsTarget)
            throw new ArgumentException("Only a target texture can be drawn into.", nameof(target));
        _passes.Add(new TargetPass(target, content));
    }

    /// <summary>Clips later geometry to <paramref name="rect"/>, intersected with any enclosing clip.</summary>
    public void PushClip(PixelRect rect)
    {
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);
    }

    public void PopClip() => _clips.Pop();

    /// <summary>Adds an axis-aligned textured quad; (u0,v0) is the top-left texel coordinate.</summary>
    public void AddQuad(Texture? texture, float x0, float y0, float x1, float y1, Color color,
        float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        int first = Reserve(texture, 4, 6);
        _vertices[first] = new Vertex(x0, y0, color, u0, v0);
        _vertices[first + 1] = new Vertex(x1, y0, color, u1, v0);
        _vertices[first + 2] = new Vertex(x1, y1, color, u1, v1);
        _vertices[first + 3] = new Vertex(x0, y1, color, u0, v1);
        AddQuadIndices(first);
    }

    /// <summary>Adds a quad given by its four corners in order (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(Texture? texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        int first = Reserve(texture, 4, 6);
        _vertices[first] = a;
        _vertices[first + 1] = b;
        _vertices[first + 2] = c;
        _vertices[first + 3] = d;
        AddQuadIndices(first);
    }

    /// <summary>Adds arbitrary triangles; indices are relative to the first of <paramref name="vertices"/>.</summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        int first = Reserve(texture, vertices.Length, indices.Length);
        vertices.CopyTo(_vertices.AsSpan(first));
        int at = _indexCount - indices.Length;
        for (int i = 0; i < indices.Length; i++)
            _indices[at + i] = first + indices[i];
    }

    private void AddQuadIndices(int first)
    {
        int at = _indexCount - 6;
        _indices[at] = first;
        _indices[at + 1] = first + 1;
        _indices[at + 2] = first + 2;
        _indices[at + 3] = first;
        _indices[at + 4] = first + 2;
        _indices[at + 5] = first + 3;
    }

    // Grows the buffers, extends or opens a batch, and returns the index of the first new vertex.
    private int Reserve(Texture? texture, int vertexCount, int indexCount)
    {
        if (_vertexCount + vertexCount > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertexCount));
        if (_indexCount + indexCount > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indexCount));

        var clip = CurrentClip;
        if (_batches.Count > 0 && ReferenceEquals(_batches[^1].Texture, texture) && _batches[^1].Clip == clip)
        {
            var last = _batches[^1];
            _batches[^1] = last with { IndexCount = last.IndexCount + indexCount };
        }
        else
        {
            _batches.Add(new DrawBatch(texture, clip, _indexCount, indexCount));
        }

        int first = _vertexCount;
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        return first;
    }
}
