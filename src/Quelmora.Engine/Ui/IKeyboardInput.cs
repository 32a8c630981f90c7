using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Ui;

/// <summary>A selected element that takes typed text and editing keys.</summary>
public interface IKeyboardInput
{
    void OnText(string text);

    /// <summary>Returns true when the key was used (then it does not navigate).</summary>
    bool OnKey(Key key, KeyModifiers modifiers);
}
