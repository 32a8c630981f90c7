using SDL;
using static SDL.SDL3;

namespace Quelmora.Engine.Tests.Audio;

/// <summary>Sets SDL hints over anything in the environment and resets them when disposed.</summary>
internal sealed class SdlHintScope : IDisposable
{
    private readonly List<string> _names = [];

    public SdlHintScope Set(string name, string value)
    {
        Assert.True(SDL_SetHintWithPriority(name, value, SDL_HintPriority.SDL_HINT_OVERRIDE), $"hint {name}");
        _names.Add(name);
        return this;
    }

    public void Dispose()
    {
        foreach (string name in _names)
        {
            SDL_ResetHint(name);
        }
    }
}
