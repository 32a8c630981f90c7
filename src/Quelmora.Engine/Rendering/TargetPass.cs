namespace Quelmora.Engine.Rendering;

/// <summary>Geometry to draw into <see cref="Target"/> (cleared to transparent first) before the frame itself.</summary>
public readonly record struct TargetPass(Texture Target, DrawList Content);
