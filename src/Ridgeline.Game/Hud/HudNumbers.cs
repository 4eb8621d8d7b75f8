using System.Globalization;

namespace Ridgeline.Game.Hud;

/// <summary>The texts of the whole numbers a HUD shows most, made once, so a changing figure builds no string.</summary>
public static class HudNumbers
{
    private const int Cached = 1000;
    private static readonly string[] Texts = Build();

    private static string[] Build()
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The decimal text of a number; from the table for 0 to 999.</summary>
    public static string Of(int value) => value is >= 0 and < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
