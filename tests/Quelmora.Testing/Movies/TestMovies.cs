using System.Diagnostics;
using System.Globalization;

namespace Quelmora.Testing.Movies;

/// <summary>
/// Small movies made with ffmpeg for the viewer's tests: a test pattern whose bottom eighth carries the frame
/// number as ten black/white blocks (bit 0 on the left), with or without a tone.
/// </summary>
public static class TestMovies
{
    public const int Rate = 30;
    public const int Bits = 10;

    /// <summary>
    /// A pattern movie of <paramref name="seconds"/> at 30 fps, with a 440 Hz tone when <paramref name="tone"/>; without
    /// <paramref name="faststart"/> its index is at the end, so a cut-off copy cannot be read at all.
    /// </summary>
    public static async Task<string> MakeAsync(string path, double seconds, bool tone = true, int width = 320, int height = 568, bool faststart = true)
    {
        const string stripe = "gt(Y,H-H/8)";
        string geq = $"geq=lum='if({stripe},255*mod(floor(N/pow(2,floor(X*{Bits}/W))),2),lum(X,Y))':cb='if({stripe},128,cb(X,Y))':cr='if({stripe},128,cr(X,Y))'";
        var args = new List<string> { "-nostdin", "-y", "-v", "error", "-f", "lavfi", "-i",
            string.Create(CultureInfo.InvariantCulture, $"testsrc=size={width}x{height}:rate={Rate},format=yuv420p,{geq}") };
        if (tone)
            args.AddRange(["-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000"]);
        args.AddRange(["-t", seconds.ToString(CultureInfo.InvariantCulture), "-c:v", "libx264", "-preset", "ultrafast", "-crf", "18", "-g", "30", "-pix_fmt", "yuv420p"]);
        if (tone)
            args.AddRange(["-c:a", "aac"]);
        if (faststart)
            args.AddRange(["-movflags", "+faststart"]);
        args.Add(path);
        await RunAsync("ffmpeg", args);
        return path;
    }

    /// <summary>The first <paramref name="keep"/> of <paramref name="source"/>'s bytes as a new file (a cut-off download).</summary>
    public static string Truncate(string source, string path, double keep)
    {
        var bytes = File.ReadAllBytes(source);
        File.WriteAllBytes(path, bytes.AsSpan(0, (int)(bytes.Length * keep)).ToArray());
        return path;
    }

    /// <summary>The frame number drawn in RGBA <paramref name="pixels"/> of a picture of the given size.</summary>
    public static int ReadFrameNumber(byte[] pixels, int width, int height)
    {
        int y = height - height / 16;
        int n = 0;
        for (int bit = 0; bit < Bits; bit++)
        {
            int x = (int)((bit + 0.5) * width / Bits);
            int i = (y * width + x) * 4;
            int lum = (pixels[i] + pixels[i + 1] + pixels[i + 2]) / 3;
            if (lum > 128)
                n |= 1 << bit;
        }
        return n;
    }

    public static async Task RunAsync(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0)
            throw new InvalidOperationException(program + " failed: " + err);
    }
}
