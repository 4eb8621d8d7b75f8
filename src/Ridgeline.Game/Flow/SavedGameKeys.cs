namespace Ridgeline.Game.Flow;

/// <summary>
/// The keys that together are the saved game. The save and the new game write and delete them
/// by name where they do it; this list is for code that must treat them as one group, such as a
/// crash that keeps the settings but must never make half a save durable.
/// </summary>
public static class SavedGameKeys
{
    /// <summary>Every key of the saved game.</summary>
    public static readonly string[] All = ["HasSavedGame", "SavedScene", "PlayerX", "PlayerY", "PlayerZ", "Score", "PlayerHealth"];

    /// <summary>
    /// Whether <paramref name="key"/> is part of the saved game: one of the seven, or one the
    /// economy keeps beside them (the purse, the armour, the carried weapons), which a save writes
    /// together with them.
    /// </summary>
    public static bool Contains(string key) => Array.IndexOf(All, key) >= 0 || Economy.EconomySave.Keys.Contains(key);
}
