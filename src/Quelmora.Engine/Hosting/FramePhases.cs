namespace Quelmora.Engine.Hosting;

/// <summary>
/// Milliseconds one frame spent in each phase: window events, scene loading, the rest of the runtime's frame
/// (input, messages, starts, ticks, coroutines, delayed calls), layout (with the textures sent ahead), the draw list
/// and the backend's render and present. The last two are zero for a frame that was not drawn.
/// </summary>
public readonly record struct FramePhases(double Events, double SceneLoad, double Logic, double Layout, double DrawList, double Render);
