/*
 * Opens the main menu on store files in different states and checks whether the notice panel
 * shows. Each test prepares StorePath before it opens the GameWorld under test, because the store
 * is read as that world starts. The test class is created anew for each case, so each has its own
 * folder, removed afterwards.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

/// <summary>The menu telling the player that the saved data was moved aside and the game started fresh.</summary>
public sealed class FreshStartNoticeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ridgeline-notice-tests", Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_root, "store.db");

    public FreshStartNoticeTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_store_moved_aside_is_told_on_the_first_menu_only()
    {
        File.WriteAllText(StorePath, "not a store");

        using var g = new GameWorld(storePath: StorePath).Open("MainMenu");
        g.Step(2);

        // The damaged file is kept under a new name, and that path must appear in the message word
        // for word. Line breaks in the label are turned into spaces before comparing.
        var keptAs = Assert.Single(Directory.GetFiles(_root, "store.db.damaged-*"));
        Assert.True(Notice(g).ActiveInHierarchy);
        Assert.Equal(
            $"Your saved data could not be read and was kept as {keptAs}; the game started fresh.",
            g.World.FindFirstObjectByType<FreshStartNotice>()!.label!.Text.Replace('\n', ' '));

        // Leaving for the level and coming back in the same world must not show the notice again.
        g.World.Scenes.LoadScene("Level");
        g.Step(2);
        g.World.Scenes.LoadScene("MainMenu");
        g.Step(2);
        Assert.False(Notice(g).ActiveInHierarchy);
    }

    [Theory]
    [InlineData("sound store")]
    [InlineData("one bad row")]
    [InlineData("no store yet")]
    public void A_store_that_was_read_tells_nothing(string state)
    {
        if (state != "no store yet")
        {
            // Disposed before the store is opened again, so the seeding world no longer holds the
            // file.
            using var seed = new GameWorld(storePath: StorePath);
            seed.Store.SetInt("Score", 10);
            seed.Store.SetInt("HasSavedGame", 1);
            Assert.True(seed.Store.Flush());
        }
        if (state == "one bad row")
        {
            // Without pooling the connection lets go of the file when disposed; a pooled one could
            // keep it open and block the later delete.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            // Spoils one value but leaves the database readable, so the store must stay in place.
            command.CommandText = "UPDATE kv SET value = 'x' WHERE key = 'Score'";
            command.ExecuteNonQuery();
        }

        using var g = new GameWorld(storePath: StorePath).Open("MainMenu");
        g.Step(2);

        Assert.False(Notice(g).ActiveInHierarchy);
        Assert.Empty(Directory.GetFiles(_root, "store.db.damaged-*"));
        // The other row must survive the bad one; with no store at all the default of 0 comes
        // back.
        Assert.Equal(state == "no store yet" ? 0 : 1, g.Store.GetInt("HasSavedGame"));
    }

    private static SceneObject Notice(GameWorld g) => g.World.FindFirstObjectByType<FreshStartNotice>()!.panel!;
}
