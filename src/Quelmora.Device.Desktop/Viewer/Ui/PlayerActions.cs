namespace Quelmora.Device.Desktop.Viewer.Ui;

/// <summary>What the player's buttons do.</summary>
internal sealed record PlayerActions(
    Action Back,
    Action Back5,
    Action PrevFrame,
    Action TogglePlay,
    Action NextFrame,
    Action Forward5,
    Action CycleSpeed,
    Action VolumeDown,
    Action VolumeUp,
    Action ToggleMute,
    Action ToggleFull);
