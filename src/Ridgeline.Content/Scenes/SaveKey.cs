using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Flow;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The level's Save button on a key, for a desktop player whose cursor the game holds: the key
/// clicks the button itself, so a save by key waits for the same ad and goes the same way as one
/// by the pointer. The button names its key, but not in touch mode, which has no keys to name.
/// </summary>
public sealed class SaveKey : Behaviour
{
    /// <summary>The key; fixed, like F3 and F11, as the bindings table's rows fill the Controls page.</summary>
    public const KeyCode Key = KeyCode.F5;

    /// <summary>The button's caption where a keyboard is in use.</summary>
    public const string KeyCaption = AdsSetup.SaveCaption + " (F5)";

    /// <summary>The button the key clicks.</summary>
    public Button? Button;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Button == null)
            return;
        var caption = InputMode.Touch ? AdsSetup.SaveCaption : KeyCaption;
        if (!ReferenceEquals(Button.Text, caption))
            Button.Text = caption;
        // Only while the button shows: never from under a page, an ad or the pause, which stop this anyway.
        if (Button.IsShown && !InputMode.Touch && Input.Of(World).GetKeyDown(Key))
            Button.Click();
    }
}
