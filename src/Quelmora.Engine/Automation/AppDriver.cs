using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Automation;

/// <summary>
/// Drives an application frame by frame the way a player would: clicks, typing, keys and drags go in
/// as input events through the same path as a window's, and each action runs the frame that handles it.
/// </summary>
public sealed class AppDriver
{
    private readonly HeadlessHost _host;

    public AppDriver(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Injector == null)
            throw new ArgumentException("The driver injects input and needs a backend that takes it.", nameof(host));
        _host = host;
    }

    public Runtime Runtime => _host.Runtime;

    public HeadlessHost Host => _host;

    /// <summary>The object at <paramref name="path"/> (see <see cref="Runtime.Find"/>); throws when absent.</summary>
    public GameObject Find(string path) =>
        Runtime.Find(path) ?? throw new InvalidOperationException($"No object at '{path}' in scene '{Runtime.ActiveSceneName}'. Roots: {string.Join(", ", Runtime.Roots.Select(r => r.Name))}.");

    /// <summary>True when an object exists at <paramref name="path"/> and is active.</summary>
    public bool IsShown(string path) => Runtime.Find(path) is { ActiveInHierarchy: true };

    public T Get<T>(string path) where T : class => Find(path).GetRequiredComponent<T>();

    /// <summary>The text of the label at <paramref name="path"/> or the first label below it.</summary>
    public string ReadText(string path)
    {
        var obj = Find(path);
        var label = obj.GetComponent<Label>() ?? obj.GetComponentInChildren<Label>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{path}' has no text.");
        return label.Text;
    }

    /// <summary>Presses and releases at the centre of the object, in one frame, and runs that frame.</summary>
    public void Click(string path)
    {
        var target = Visible(path);
        var at = CenterOf(target);
        var hit = Runtime.Ui.HitTest(at)?.GameObject;
        if (hit == null || !IsWithin(hit, target))
            throw new InvalidOperationException($"'{path}' cannot be clicked: at its centre lies '{hit?.Path ?? "nothing"}'.");
        Inject(InputEvent.PointerDown(at.X, at.Y));
        Inject(InputEvent.PointerUp(at.X, at.Y));
        Step();
    }

    /// <summary>Presses and releases at a pixel position and runs that frame (clicks that may hit anything).</summary>
    public void TapAt(float x, float y)
    {
        Inject(InputEvent.PointerDown(x, y));
        Inject(InputEvent.PointerUp(x, y));
        Step();
    }

    /// <summary>Clicks the field to focus it, moves the caret to the end and types <paramref name="text"/> as text input.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        Inject(InputEvent.KeyDown(Key.End));
        Inject(InputEvent.KeyUp(Key.End));
        Inject(InputEvent.TextTyped(text));
        Step();
    }

    /// <summary>Types into the focused element, one text event per character, as a keyboard delivers them.</summary>
    public void TypeKeys(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
            Inject(InputEvent.TextTyped(rune.ToString()));
        Step();
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard and pastes it into the focused element with Ctrl+V.</summary>
    public void Paste(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _host.Backend.SetClipboardText(text);
        PressKey(Key.V, KeyModifiers.Control);
    }

    /// <summary>Shows <paramref name="composition"/> as an input method's uncommitted text, then commits <paramref name="result"/>, a frame each.</summary>
    public void Compose(string composition, string result)
    {
        ArgumentNullException.ThrowIfNull(composition);
        ArgumentNullException.ThrowIfNull(result);
        Inject(InputEvent.Composition(composition, composition.EnumerateRunes().Count()));
        Step();
        Inject(InputEvent.Composition(string.Empty, 0));
        Inject(InputEvent.TextTyped(result));
        Step();
    }

    /// <summary>Presses and releases a key in one frame and runs it.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Inject(InputEvent.KeyDown(key, modifiers));
        Inject(InputEvent.KeyUp(key, modifiers));
        Step();
    }

    /// <summary>The back key (Escape).</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary>Drags from the object's centre by <paramref name="dyUnits"/> canvas units upward (positive scrolls toward the end), over several frames, and releases.</summary>
    public void Drag(string path, float dyUnits, int frames = 6)
    {
        var target = Visible(path);
        var from = CenterOf(target);
        float scale = Runtime.Ui.ScaleAt(target);
        float dyPixels = -dyUnits * scale;
        Inject(InputEvent.PointerDown(from.X, from.Y));
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Inject(InputEvent.PointerMove(from.X, from.Y + dyPixels * i / frames));
            Step();
        }
        Inject(InputEvent.PointerUp(from.X, from.Y + dyPixels));
        Step();
    }

    /// <summary>Turns the mouse wheel over the object (+1 per notch away from the user).</summary>
    public void Wheel(string path, float notches)
    {
        var at = CenterOf(Visible(path));
        _host.Injector!.Inject(InputEvent.Wheel(at.X, at.Y, notches));
        Step();
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => _host.Step();

    /// <summary>Saves a PNG of the next frame (only with a window); returns false headless.</summary>
    public bool Screenshot(string path)
    {
        if (!_host.RequestScreenshot(path))
            return false;
        Step();
        return true;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            _host.Step();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of engine time.</summary>
    public void Advance(double seconds) => _host.Advance(seconds);

    /// <summary>Runs frames until the condition holds, failing with <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, string what, int maxFrames = 600) => _host.RunUntil(condition, what, maxFrames);

    /// <summary>Injects a raw event for the next frame.</summary>
    public void Inject(InputEvent e) => _host.Injector!.Inject(e);

    /// <summary>The centre of the object in output pixels, from a fresh layout.</summary>
    public Vector2 CenterOf(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Runtime.Ui.UpdateLayout();
        var rect = obj.Rect ?? throw new InvalidOperationException($"'{obj.Path}' has no rectangle.");
        return Runtime.Ui.CenterInPixels(rect);
    }

    private GameObject Visible(string path)
    {
        var obj = Find(path);
        if (!obj.ActiveInHierarchy)
            throw new InvalidOperationException($"'{path}' is not shown.");
        return obj;
    }

    private static bool IsWithin(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }
}
