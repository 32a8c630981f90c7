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

    public double Ratio => AppFirstPixelMs / BareFirstPixelMs;

    public double TitleAfterFirstPixelMs => TitleMs - AppFirstPixelMs;
}
