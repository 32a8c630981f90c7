namespace Quelmora.Benchmarks.Startup;

/// <summary>What one start of the application (and of the bare window beside it) measured; NaN where it was not measured.</summary>
internal sealed record StartupRun
{
    public double BareFirstPixelMs { get; init; } = double.NaN;

    public double AppFirstPixelMs { get; init; } = double.NaN;

    public double TitleMs { get; init; } = double.NaN;

    public double FirstFrameMs { get; init; } = double.NaN;

    public double SplashToTitleMs { get; init; } = double.NaN;

    public double OpenTermsMs { get; init; } = double.NaN;

    public double AgreeToMenuMs { get; init; } = double.NaN;

    public double RssTitleMiB { get; init; } = double.NaN;

    public double RssPeakMiB { get; init; } = double.NaN;

    /// <summary>The app's first pixel over the bare window's (for a summary row: the median of the runs' ratios).</summary>
    public double? MedianRatio { get; init; }

    public double Ratio => MedianRatio ?? AppFirstPixelMs / BareFirstPixelMs;

    public double TitleAfterFirstPixelMs => TitleMs - AppFirstPixelMs;
}
