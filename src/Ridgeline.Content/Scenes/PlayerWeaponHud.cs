using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The player controller's screen furniture: the crosshair (a cross and a ring, the cross shown), the
/// pick-up prompt, and the weapon rows under the health bar (picture and ammunition of the primary
/// and the secondary weapon), which the controller keeps hidden until a weapon of their type is taken.
/// </summary>
public static class PlayerWeaponHud
{
    /// <summary>Name of the crosshair variants' parent.</summary>
    public const string CrossHairName = "CrossHair";

    /// <summary>Smallest crosshair size, reference pixels.</summary>
    public const float MinSpread = 36f;

    /// <summary>Largest crosshair size, reference pixels.</summary>
    public const float MaxSpread = 110f;

    private const int SpriteSize = 64;

    private static readonly Lazy<Sprite> Cross = new(() => Draw("CrossHairCross", static (x, y) =>
    {
        // Four ticks around an open centre, so the gap widens with the size.
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        return ax <= 0.05f && ay is > 0.45f and <= 1f || ay <= 0.05f && ax is > 0.45f and <= 1f;
    }));

    private static readonly Lazy<Sprite> Ring = new(() => Draw("CrossHairRing", static (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        return r is > 0.86f and <= 0.98f || r <= 0.08f;
    }));

    /// <summary>Lays the player's HUD under a parent and gives the controller its references.</summary>
    public static void Create(Transform parent, PlayerController controller)
    {
        var world = parent.World;
        var crossHair = world.CreateObject(CrossHairName, parent);
        Variant(crossHair.Transform, "CrossHairCross", Cross.Value, active: true);
        Variant(crossHair.Transform, "CrossHairRing", Ring.Value, active: false);
        var s = controller.crossHairSettings;
        s.CrossHairTransform = crossHair.Transform;
        s.MinSpread = MinSpread;
        s.MaxSpread = MaxSpread;
        s.CrossHairSpread = MinSpread;

        var prompt = Widgets.Panel(parent, "PickupItemPanel", new Vector2(40f, 300f), new Vector2(340f, 86f), new Color(0.04f, 0.06f, 0.09f, 0.7f));
        var picture = world.CreateObject("ItemImage", prompt.Transform).AddComponent<Image>();
        picture.Position = new Vector2(8f, 8f);
        picture.Size = new Vector2(110f, 70f);
        var name = Widgets.Label(prompt.Transform, "ItemText", " ", new Vector2(130f, 14f), 26f, Color.White);
        var keyLine = Widgets.Label(prompt.Transform, "PickupHint", "E  pick up", new Vector2(130f, 50f), 18f, new Color(0.8f, 0.85f, 0.9f));
        keyLine.SceneObject.AddComponent<PickupHintWords>().Label = keyLine;
        // Hidden until an item is touched; the controller also hides it when it is created.
        prompt.SceneObject.SetActive(false);
        controller.pickupItemPanel = prompt.SceneObject;
        controller.itemText = name;
        controller.itemImage = picture;

        var primaryBand = Band(parent, "Primary", new Vector2(24f, 104f));
        var secondaryBand = Band(parent, "Secondary", new Vector2(24f, 156f));
        (controller.primaryWeaponImage, controller.primaryWeaponAmmo) = Row(parent, "Primary", new Vector2(24f, 104f));
        (controller.secondaryWeaponImage, controller.secondaryWeaponAmmo) = Row(parent, "Secondary", new Vector2(24f, 156f));
        var marks = world.CreateObject("WeaponRowMarks", parent).AddComponent<Ridgeline.Game.Hud.WeaponRowMarks>();
        marks.Player = controller;
        marks.PrimaryBand = primaryBand;
        marks.SecondaryBand = secondaryBand;
        marks.PrimaryKey = Widgets.Label(parent, "PrimaryWeaponKey", "", new Vector2(KeyColumn, 114f), 18f, new Color(0.85f, 0.9f, 0.95f));
        marks.SecondaryKey = Widgets.Label(parent, "SecondaryWeaponKey", "", new Vector2(KeyColumn, 166f), 18f, new Color(0.85f, 0.9f, 0.95f));
    }

    // Right of the widest ammunition text ("30 / 120"), so what a key does never runs into it.
    private const float KeyColumn = 260f;

    // Behind the whole row, from the picture to the key's words: it says which weapon is in hand.
    private static Image Band(Transform parent, string kind, Vector2 position)
    {
        var band = parent.World.CreateObject(kind + "WeaponInHand", parent).AddComponent<Image>();
        band.Position = position - new Vector2(6f, 4f);
        band.Size = new Vector2(KeyColumn + 120f - position.X, 52f);
        band.Color = new Color(0.95f, 0.78f, 0.25f, 0.28f);
        band.RaycastTarget = false;
        band.Enabled = false;
        return band;
    }

    private static void Variant(Transform parent, string name, Sprite sprite, bool active)
    {
        var o = parent.World.CreateObject(name, parent);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        image.AnchorMin = image.AnchorMax = new Vector2(0.5f, 0.5f);
        image.Pivot = new Vector2(0.5f, 0.5f);
        image.Size = new Vector2(MinSpread, MinSpread);
        image.Color = new Color(1f, 1f, 1f, 0.9f);
        o.SetActive(active);
    }

    private static (Image Picture, Label Ammo) Row(Transform parent, string kind, Vector2 position)
    {
        var picture = parent.World.CreateObject(kind + "WeaponImage", parent).AddComponent<Image>();
        picture.Position = position;
        picture.Size = new Vector2(80f, 44f);
        picture.RaycastTarget = false;
        var ammo = Widgets.Label(parent, kind + "WeaponAmmo", "", position + new Vector2(92f, 6f), 28f, Color.White);
        return (picture, ammo);
    }

    private static Sprite Draw(string name, Func<float, float, bool> inside)
    {
        var pixels = new Color[SpriteSize * SpriteSize];
        var clear = new Color(1f, 1f, 1f, 0f);
        for (var row = 0; row < SpriteSize; row++)
            for (var col = 0; col < SpriteSize; col++)
            {
                var x = (col + 0.5f) / SpriteSize * 2f - 1f;
                var y = (row + 0.5f) / SpriteSize * 2f - 1f;
                pixels[row * SpriteSize + col] = inside(x, y) ? Color.White : clear;
            }
        return new Sprite(name, SpriteSize, SpriteSize, pixels);
    }
}
