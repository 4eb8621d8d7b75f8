namespace Ridgeline.Ads;

/// <summary>The creatives the stand-in serves when a request is given nothing else.</summary>
public static class HouseAdCatalogue
{
    /// <summary>The built-in house ads.</summary>
    public static IReadOnlyList<HouseAd> Default { get; } =
    [
        new HouseAd
        {
            Id = "house-trailhead",
            Advertiser = "Trailhead Outfitters",
            Headline = "Boots that climb with you",
            Body = "Waterproof, light, and ready for the ridge. Free returns for thirty days.",
            CallToAction = "Shop now",
            Background = 0x2E4A2CFF,
            Accent = 0xE8B04AFF,
            Keywords = ["outdoor", "adventure"],
            ValueMicros = 12_000,
        },
        new HouseAd
        {
            Id = "house-skyward",
            Advertiser = "Skyward Weather",
            Headline = "Know the storm before it knows you",
            Body = "Hour-by-hour forecasts for every summit on the map.",
            CallToAction = "Install",
            Background = 0x1B3553FF,
            Accent = 0x7FC4EAFF,
            Keywords = ["outdoor"],
            ValueMicros = 9_000,
        },
        new HouseAd
        {
            Id = "house-ember",
            Advertiser = "Ember Roasters",
            Headline = "Campfire coffee, delivered",
            Body = "Small-batch beans roasted over real wood.",
            CallToAction = "Order",
            Background = 0x4A2A1EFF,
            Accent = 0xF07A3CFF,
            ValueMicros = 7_000,
        },
        new HouseAd
        {
            // Another studio's game: an ad for the game being played, or a button that reads like one of
            // its own ("Play again"), was taken by players for the game's own screen.
            Id = "house-starfall-tactics",
            Advertiser = "Starfall Tactics",
            Headline = "Command a squad among the stars",
            Body = "Turn-based battles on a hundred drifting moons. Free on every phone.",
            CallToAction = "Install",
            Background = 0x26283CFF,
            Accent = 0xD0435AFF,
            Keywords = ["game", "shooter", "action"],
            ValueMicros = 15_000,
        },
    ];
}
