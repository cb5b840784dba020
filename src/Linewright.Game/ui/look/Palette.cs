/*
 * Supplies the fixed colours that the UI builders and the advertisements read by name, so a value
 * changed here recolours each place that uses it.
 */
using Linewright.Runtime.Rendering;

namespace Linewright.Game.UI;

/// <summary>The one palette of the screens.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex("#2d3142");
    public static readonly Color Backdrop = Color.Hex("#1b2240a6");
    public static readonly Color Card = Color.Hex("#ffffff");
    /// <summary>
    /// The last two of eight digits are the opacity: 26 is 38 of 255, about 15 percent. Six digits
    /// mean a solid colour.
    /// </summary>
    public static readonly Color CardShade = Color.Hex("#00000026");
    /// <summary>
    /// A colour and its Lip form a pair, the face of a button or ribbon and the darker edge showing
    /// below it, so change them together.
    /// </summary>
    public static readonly Color Ribbon = Color.Hex("#ff7a45");
    public static readonly Color RibbonLip = Color.Hex("#d95a2b");
    public static readonly Color Green = Color.Hex("#3ccf6e");
    public static readonly Color GreenLip = Color.Hex("#23a155");
    public static readonly Color Blue = Color.Hex("#3aa7ff");
    public static readonly Color BlueLip = Color.Hex("#2379cf");
    public static readonly Color Gold = Color.Hex("#ffb52e");
    public static readonly Color GoldLip = Color.Hex("#dc8a0e");
    public static readonly Color Red = Color.Hex("#ff5a5f");
    public static readonly Color RedLip = Color.Hex("#cf3a3f");
    public static readonly Color Purple = Color.Hex("#8e6cf0");
    public static readonly Color PurpleLip = Color.Hex("#6a4bc9");
    public static readonly Color Grey = Color.Hex("#b9c0cf");
    public static readonly Color GreyLip = Color.Hex("#8d95a8");
    public static readonly Color Pill = Color.Hex("#2d314299");
    public static readonly Color Soft = Color.Hex("#eef2fa");
    public static readonly Color TextShadow = Color.Hex("#00000040");
}
