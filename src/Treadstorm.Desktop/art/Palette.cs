/*
 * Holds the game's fixed colours as shared Rgba values, each parsed from its hex string by
 * Rgba.Hex when the class is initialised and read-only afterwards. Hex is called without an alpha,
 * so each goes in with its default of 1; a painter that needs a translucent, darker or blended
 * tone derives one with WithAlpha, Shade or Mix, which return new values and leave the shared
 * colour as it was.
 */
namespace Treadstorm.Desktop.Art;

/// <summary>The game's colours, shared by every painted picture so the world reads as one place.</summary>
internal static class Palette
{
    public static readonly Rgba Grass = Rgba.Hex("#5B8C3A");
    /// <summary>
    /// Light and dark partners are literals of their own, not computed from the base colour, so
    /// changing Grass leaves this one where it is.
    /// </summary>
    public static readonly Rgba GrassLight = Rgba.Hex("#6FA347");
    public static readonly Rgba Road = Rgba.Hex("#3E4247");
    public static readonly Rgba LaneMark = Rgba.Hex("#D9D4C7");
    public static readonly Rgba Sand = Rgba.Hex("#C9B27C");
    public static readonly Rgba Olive = Rgba.Hex("#4E6B3A");
    public static readonly Rgba Tan = Rgba.Hex("#B8A57A");
    public static readonly Rgba Gunmetal = Rgba.Hex("#2B2F36");
    public static readonly Rgba Gold = Rgba.Hex("#D4AF37");
    public static readonly Rgba Rust = Rgba.Hex("#A63D2F");
    public static readonly Rgba RustDark = Rgba.Hex("#5A2A24");
    public static readonly Rgba Amber = Rgba.Hex("#FFB000");
    public static readonly Rgba Danger = Rgba.Hex("#FF3B30");
    public static readonly Rgba Shield = Rgba.Hex("#4FC3F7");
    public static readonly Rgba Heal = Rgba.Hex("#66BB6A");
    public static readonly Rgba Panel = Rgba.Hex("#1E232B");
    public static readonly Rgba Text = Rgba.Hex("#F2F2F2");
    public static readonly Rgba Accent = Rgba.Hex("#FFC857");
    public static readonly Rgba Track = Rgba.Hex("#24272B");
    public static readonly Rgba Wood = Rgba.Hex("#A87B4F");
    public static readonly Rgba WoodDark = Rgba.Hex("#6E4B2E");
    public static readonly Rgba Brick = Rgba.Hex("#A4553A");
    public static readonly Rgba Mortar = Rgba.Hex("#C9BBA6");
    public static readonly Rgba Concrete = Rgba.Hex("#9EA3A8");
    public static readonly Rgba Leaf = Rgba.Hex("#3F7A34");
    public static readonly Rgba LeafLight = Rgba.Hex("#5E9E45");
    public static readonly Rgba Slate = Rgba.Hex("#5C6670");
    public static readonly Rgba RoofRed = Rgba.Hex("#B5523B");
}
