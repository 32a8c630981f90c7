namespace Quelmora.Engine.Rendering;

/// <summary>A 2D affine transform: (x, y) maps to (M11·x + M21·y + Dx, M12·x + M22·y + Dy).</summary>
public readonly record struct Affine2D(float M11, float M12, float M21, float M22, float Dx, float Dy)
{
    public static Affine2D Identity => new(1, 0, 0, 1, 0, 0);

    public static Affine2D Translation(float x, float y) => new(1, 0, 0, 1, x, y);

    public static Affine2D Scaling(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>Counter-clockwise rotation in a y-up frame.</summary>
    public static Affine2D Rotation(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new(c, s, -s, c, 0, 0);
    }

    /// <summary>Applies <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Affine2D Compose(in Affine2D first, in Affine2D then) => new(
        first.M11 * then.M11 + first.M12 * then.M21,
        first.M11 * then.M12 + first.M12 * then.M22,
        first.M21 * then.M11 + first.M22 * then.M21,
        first.M21 * then.M12 + first.M22 * then.M22,
        first.Dx * then.M11 + first.Dy * then.M21 + then.Dx,
        first.Dx * then.M12 + first.Dy * then.M22 + then.Dy);

    public (float X, float Y) Apply(float x, float y) => (M11 * x + M21 * y + Dx, M12 * x + M22 * y + Dy);

    /// <summary>True when the transform keeps axes aligned (no rotation or shear).</summary>
    public bool IsAxisAligned => M12 == 0 && M21 == 0;

    /// <summary>The uniform-ish scale along x (used to choose glyph pixel sizes).</summary>
    public float ScaleX => MathF.Sqrt(M11 * M11 + M12 * M12);

    public float ScaleY => MathF.Sqrt(M21 * M21 + M22 * M22);

    public bool TryInvert(out Affine2D inverse)
    {
        float det = M11 * M22 - M12 * M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = Identity;
            return false;
        }
        float i11 = M22 / det, i12 = -M12 / det, i21 = -M21 / det, i22 = M11 / det;
        inverse = new(i11, i12, i21, i22, -(Dx * i11 + Dy * i21), -(Dx * i12 + Dy * i22));
        return true;
    }
}
