using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.Pictures;

namespace Quelmora.Benchmarks;

/// <summary>Images bound to addresses the way list cells bind them: each frame tick swaps arrived pictures in.</summary>
internal sealed class PictureWall : Component
{
    public List<(Image Image, string Url)> Images { get; } = [];

    protected override void OnTick(float deltaTime)
    {
        var loader = ImageLoader.instance!;
        foreach (var (image, url) in Images)
            loader.CheckSet(image, url);
    }
}
