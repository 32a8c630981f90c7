/*
 * Checks the pure calculations behind the ffmpeg command line: the tempo filter chain, the input
 * name and the decoded picture size.
 */
using Quelmora.Device.Desktop.Viewer.Media;

namespace Quelmora.Device.Desktop.Tests.Viewer;

public sealed class FfmpegArgsTests
{
    /// <summary>
    /// A speed below a half is split into factors that are each at least 0.5 and multiply back to
    /// it, as 0.25 = 0.5 × 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.25, "atempo=0.5,atempo=0.5")]
    [InlineData(0.5, "atempo=0.5")]
    [InlineData(0.75, "atempo=0.75")]
    [InlineData(1, "atempo=1")]
    [InlineData(2, "atempo=2")]
    public void Slow_speeds_chain_halvings_because_one_tempo_filter_stops_at_a_half(double speed, string chain) =>
        Assert.Equal(chain, FfmpegArgs.Tempo(speed));

    [Theory]
    [InlineData("/m/-i.mp4")]
    [InlineData("/m/concat:a.mp4")]
    [InlineData("/m/http:x.mp4")]
    public void A_file_name_is_always_read_as_a_file(string path)
    {
        var args = FfmpegArgs.Video(path, 0, 2, 2, 30);
        Assert.Equal("file:" + path, args[args.ToList().IndexOf("-i") + 1]);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios and never enlarges. For 3840x2160 it is 540/3840,
    /// which gives a height of 303.75, taken down to the even 302; 320x568 already fits and stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 540, 960)]
    [InlineData(3840, 2160, 540, 960, 540, 302)]
    [InlineData(320, 568, 540, 960, 320, 568)]
    [InlineData(1081, 1921, 540, 960, 540, 958)]
    public void The_picture_is_decoded_no_larger_than_the_view_in_even_sizes(int w, int h, int maxW, int maxH, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), new MovieInfo(w, h, 30, 1, false).FitInto(maxW, maxH));
}
