using Linewright.Runtime.Rendering;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI.Ads;

/// <summary>One house advertisement: its art (assets/pictures/ads), its app icon, its words and its colour.</summary>
public sealed record AdCreative(string id, string title, string headline, string tagline, string action, Color accent, Color accentLip, string rating)
{
    public Sprite Art => UiPicture.Named("ads/" + id);
    public Sprite Icon => UiPicture.Named("ads/" + id + "_icon");

    /// <summary>The game's own features first, then the sibling games of our studio.</summary>
    public static readonly AdCreative[] All =
    {
        new("skinshop", "Skin Shop", "New cars just arrived!", "Six toy cars to collect. Which one is yours?", "OPEN SHOP", Palette.Purple, Palette.PurpleLip, "Linewright"),
        new("harbor", "Pebble Harbor", "Stack the catch!", "A cozy harbor puzzle from the makers of Linewright", "PLAY FREE", Palette.Blue, Palette.BlueLip, "4.8"),
        new("wheel", "Lucky Wheel", "Spin to win!", "Coins and skins are waiting on the wheel", "SPIN NOW", Palette.Ribbon, Palette.RibbonLip, "Linewright"),
        new("sprout", "Sky Sprout", "Grow to the clouds", "Tap, twist and climb a giant beanstalk", "PLAY FREE", Palette.Green, Palette.GreenLip, "4.7"),
        new("gift", "Daily Gift", "Your gift is ready", "Come back every day: the gifts get bigger", "CLAIM GIFT", Palette.Green, Palette.GreenLip, "Linewright"),
        new("mole", "Marble Mole", "Dig the way home", "Tunnel puzzles for one very busy mole", "PLAY FREE", Palette.Gold, Palette.GoldLip, "4.9"),
    };

    /// <summary>A feature of this game rather than another game.</summary>
    public bool IsOwnFeature => rating == "Linewright";
}
