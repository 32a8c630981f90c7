namespace Quelmora.Engine.Platform;

/// <summary>The orientation rules the application asks for; a desktop window stays portrait and keeps them for reference.</summary>
public sealed class ScreenRules
{
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
}
