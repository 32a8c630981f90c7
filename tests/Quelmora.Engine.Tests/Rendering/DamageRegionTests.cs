using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class DamageRegionTests
{
    private static readonly PixelRect Screen = new(0, 0, 100, 100);

    [Theory]
    // Apart: both kept as they are.
    [InlineData("0 0 10 10; 20 20 10 10", "0 0 10 10; 20 20 10 10")]
    // Touching edges do not overlap.
    [InlineData("0 0 10 10; 10 0 10 10", "0 0 10 10; 10 0 10 10")]
    // Overlapping: one bounding box.
    [InlineData("0 0 10 10; 5 5 10 10", "0 0 15 15")]
    // A box that bridges two earlier ones takes both.
    [InlineData("0 0 10 10; 30 0 10 10; 5 0 30 5", "0 0 40 10")]
    // A merged box can newly meet one it did not before.
    [InlineData("40 40 5 5; 0 0 10 10; 8 8 33 33", "0 0 45 45")]
    // Cut to the screen; what falls outside it or is empty adds nothing.
    [InlineData("-5 -5 10 10; 200 200 5 5; 50 50 0 8", "0 0 5 5")]
    public void Added_rectangles_end_up_covering_the_same_pixels_without_overlapping(string added, string expected)
    {
        var region = new DamageRegion();
        foreach (var r in Parse(added))
            region.Add(r, Screen);

        Assert.Equal(Parse(expected).OrderBy(r => (r.X, r.Y)), region.Rects.OrderBy(r => (r.X, r.Y)));
        for (int i = 0; i < region.Rects.Count; i++)
        {
            for (int j = i + 1; j < region.Rects.Count; j++)
                Assert.Equal(0, region.Rects[i].Intersect(region.Rects[j]).Width * region.Rects[i].Intersect(region.Rects[j]).Height);
        }
        Assert.Equal(region.Rects.Sum(r => (long)r.Width * r.Height), region.Area);
    }

    private static List<PixelRect> Parse(string text) =>
        text.Split(';', StringSplitOptions.TrimEntries).Select(part =>
        {
            int[] n = part.Split(' ').Select(int.Parse).ToArray();
            return new PixelRect(n[0], n[1], n[2], n[3]);
        }).Where(r => r.Width > 0 && r.Height > 0 && r.Intersect(Screen).Width > 0 && r.Intersect(Screen).Height > 0)
          .Select(r => r.Intersect(Screen)).ToList();
}
