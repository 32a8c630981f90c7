using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Hosting;

/// <summary>Counts its ticks; also a place to run coroutines from.</summary>
internal sealed class TickCounter : Component
{
    public int Ticks { get; private set; }

    protected override void OnTick(float deltaTime) => Ticks++;
}
