using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Core;

/// <summary>Resources by name: object templates, text resources and pictures. Pictures are decoded once and kept.</summary>
public sealed class ResourceRegistry : IDisposable
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string>> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _loadedTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Texture>> _pictureSources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _pictures = new(StringComparer.Ordinal);

    public void AddTemplate(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
    }

    /// <summary>Registers a text resource; <paramref name="load"/> runs on first use and its text is kept.</summary>
    public void AddText(string name, Func<string> load)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(load);
        _texts[name] = load;
        _loadedTexts.Remove(name);
    }

    /// <summary>Registers a picture; <paramref name="load"/> runs on the main thread on first use.</summary>
    public void AddPicture(string name, Func<Texture> load)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(load);
        _pictureSources[name] = load;
    }

    /// <summary>The template of that name, or null.</summary>
    public Template? LoadTemplate(string name) => _templates.GetValueOrDefault(name);

    /// <summary>The text resource of that name (loaded once and kept), or null.</summary>
    public string? LoadText(string name)
    {
        if (_loadedTexts.TryGetValue(name, out var text))
            return text;
        if (!_texts.TryGetValue(name, out var load))
            return null;
        text = load();
        _loadedTexts[name] = text;
        return text;
    }

    /// <summary>The picture of that name (decoded on first use and kept), or null.</summary>
    public Texture? LoadPicture(string name)
    {
        if (_pictures.TryGetValue(name, out var t))
            return t;
        if (!_pictureSources.TryGetValue(name, out var load))
            return null;
        t = load();
        _pictures[name] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _pictures.Values)
            t.Dispose();
        _pictures.Clear();
    }
}
