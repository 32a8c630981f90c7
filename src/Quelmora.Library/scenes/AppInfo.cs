namespace Quelmora.Library.Scenes;

/// <summary>Facts about this build that the screens show.</summary>
/// <param name="Version">The application's version text.</param>
public sealed record AppInfo(string Version);
