using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The notice shown while the device has no network connection, and the checker that shows it.</summary>
public static class ConnectionNotice
{
    /// <summary>Top of the notice's band in reference pixels: below the banner ad's strip at the top edge.</summary>
    public const float Top = 72f;

    /// <summary>Middle of the band across the screen: right of the menu's title.</summary>
    public const float CentreX = 860f;

    /// <summary>Width of the band.</summary>
    public const float Width = 640f;

    /// <summary>Height of the band.</summary>
    public const float Height = 64f;

    /// <summary>Builds the notice (hidden until a check finds no connection) and its checker under a parent.</summary>
    public static InternetChecker Create(World world, Transform parent)
    {
        var root = world.CreateObject("InternetChecker", parent);
        var panel = world.CreateObject("NoInternetPanel", root.Transform);
        var band = panel.AddComponent<Panel>();
        band.AnchorAt(new Vector2(0.5f, 0f));
        band.Position = new Vector2(CentreX - ReferenceScreen.Width / 2f, Top);
        band.Size = new Vector2(Width, Height);
        band.Color = new Color(0.55f, 0.12f, 0.08f, 0.92f);
        band.SortOrder = 30;
        // Play goes on under the notice; it only tells.
        band.BlocksPointer = false;
        var text = Widgets.Label(panel.Transform, "NoInternetText", "", new Vector2(0f, 17f), 24f, Color.White, alignment: 0.5f, sortOrder: 31);
        text.AnchorMin = text.AnchorMax = new Vector2(0.5f, 0f);
        panel.SetActive(false);

        var checker = root.AddComponent<InternetChecker>();
        checker.NoInternetPanel = panel;
        checker.NoInternetText = text;
        return checker;
    }
}
