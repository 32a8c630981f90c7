using Quelmora.Engine.Text;

namespace Quelmora.Engine.Tests.Text;

/// <summary>The bundled font, loaded once per test class.</summary>
public sealed class FontFixture : IDisposable
{
    public FontFace Face { get; } = FontFace.LoadDefault();

    public void Dispose() => Face.Dispose();
}
