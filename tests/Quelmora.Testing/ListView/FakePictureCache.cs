using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.Pictures;

namespace Quelmora.Testing.ListView;

/// <summary>
/// A picture cache whose downloads end when the test says so: <see cref="Arrive"/> with a picture, or
/// <see cref="Fail"/>. It keeps every address asked for, in order.
/// </summary>
public sealed class FakePictureCache : IPictureCache
{
    private readonly Dictionary<string, Texture?> _ended = new(StringComparer.Ordinal);
    private readonly HashSet<string> _requested = new(StringComparer.Ordinal);
    private readonly List<string> _requests = [];

    public Texture Waiting { get; } = Flat(0.8f, 0.8f, 0.8f, "waiting");

    public Texture Failed { get; } = Flat(0.85f, 0.3f, 0.3f, "failed");

    /// <summary>Every address requested that had no entry yet, oldest first.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>Pictures given by address to <see cref="Arrive"/> ahead of any request count as loaded then.</summary>
    public void Arrive(string url, Texture picture) => _ended[url] = picture;

    public void Fail(string url) => _ended[url] = null;

    public bool Request(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_requested.Add(url))
            _requests.Add(url);
        return true;
    }

    public bool LoadedTexture(string? url) => !string.IsNullOrEmpty(url) && _requested.Contains(url) && _ended.ContainsKey(url);

    public Texture GetTexture(string? url) => !LoadedTexture(url) ? Waiting : _ended[url!] ?? Failed;

    public void CheckSet(Image image, string? url)
    {
        ArgumentNullException.ThrowIfNull(image);
        if ((image.Texture == null || image.Texture == Waiting) && LoadedTexture(url))
            image.Texture = GetTexture(url);
    }

    /// <summary>A 4 × 4 picture of one colour.</summary>
    public static Texture Flat(float r, float g, float b, string name)
    {
        var rgba = new byte[4 * 4 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(r * 255);
            rgba[i + 1] = (byte)(g * 255);
            rgba[i + 2] = (byte)(b * 255);
            rgba[i + 3] = 255;
        }
        return new Texture(4, 4, rgba, name);
    }
}
