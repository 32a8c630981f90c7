using Quelmora.Engine.Platform;

namespace Quelmora.Testing.Platform;

/// <summary>A URL opener that starts nothing: it records the addresses handed to it and answers as told.</summary>
public sealed class RecordingUrlOpener(bool opens = true) : IUrlOpener
{
    /// <summary>Addresses handed to the opener, oldest first.</summary>
    public List<string> OpenedUrls { get; } = [];

    public bool Open(string url)
    {
        OpenedUrls.Add(url);
        return opens;
    }
}
