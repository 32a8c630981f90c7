using System.Numerics;
using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Ui;

/// <summary>The application's one visual style: colours, type sizes and spacing on the 1080×1920 canvas.</summary>
public static class Theme
{
    /// <summary>The portrait canvas every screen is laid out on, letterboxed to its aspect.</summary>
    public static readonly Vector2 CanvasSize = new(1080, 1920);

    public static readonly Color Background = Color.FromHex("#101a33");
    public static readonly Color BackgroundBottom = Color.FromHex("#1c2b52");
    public static readonly Color Surface = Color.FromHex("#f6f3ea");
    public static readonly Color SurfaceBorder = Color.FromHex("#d8c690");
    public static readonly Color Primary = Color.FromHex("#e0b44c");
    public static readonly Color OnPrimary = Color.FromHex("#1b1b1b");
    public static readonly Color Secondary = Color.FromHex("#4f8fe0");
    public static readonly Color OnSecondary = Color.White;
    public static readonly Color Warning = Color.FromHex("#d9534f");
    public static readonly Color TextOnDark = Color.FromHex("#f4f4f4");
    public static readonly Color TextOnDarkSecondary = Color.FromHex("#b8c2d9");
    public static readonly Color TextOnLight = Color.FromHex("#1b1f2a");
    public static readonly Color TextOnLightSecondary = Color.FromHex("#5a6275");

    public const float TitleSize = 64;
    public const float ButtonSize = 48;
    public const float BodySize = 40;
    public const float CaptionSize = 32;

    public const float Margin = 48;
    public const float ContentWidth = 984;
    public const float ButtonHeight = 144;
    public const float ButtonRadius = 28;

    /// <summary>The scale a window or a row of buttons settles in from as it shows.</summary>
    public const float SettleFromScale = 0.96f;
}
