namespace Quelmora.Engine.Hosting;

/// <summary>A backend that accepts synthetic input for the next frame (tests, automation).</summary>
public interface IInputInjector
{
    void Inject(InputEvent e);
}
