using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

/// <summary>A headless 540×960 host with one 1080×1920 canvas, and helpers to build elements on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() }, width, height);
        Runtime.Ui.ReferenceSize = new Vector2(1080, 1920);
        Canvas = new GameObject(Runtime, "Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        Driver = new Quelmora.Engine.Automation.AppDriver(Host);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameObject Canvas { get; }
    public Quelmora.Engine.Automation.AppDriver Driver { get; }

    public GameObject Box(string name, Vector2 anchor, Vector2 position, Vector2 size, GameObject? parent = null)
    {
        // Without a parent the element goes directly under the canvas.
        var obj = new GameObject(Runtime, name, parent ?? Canvas);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }

    public Button Button(string name, Vector2 position, Vector2 size, GameObject? parent = null)
    {
        var obj = Box(name, new Vector2(0.5f, 0.5f), position, size, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();
}
