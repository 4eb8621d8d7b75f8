/*
 * Checks that the player's tuning file loads with usable values, that the level's PlayerController
 * holds the loaded object, and that a damaged file is refused. Each failing case changes one piece
 * of the real JSON, writes it to a temporary folder and expects a DataAssetException that names
 * the problem.
 */
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.Player;

public class PlayerDataFileTests
{
    [Fact]
    public void The_players_tuning_file_gives_the_level_its_values()
    {
        var data = PlayerAssets.Data;
        // The field is a bit mask, so it is compared with one bit shifted by the layer's index and
        // not with the index.
        Assert.Equal(1 << GameLayers.Ground, data.GroundCheckLayer);
        Assert.True(data.MoveSpeed > data.AimMovement && data.AimMovement > 0f);
        Assert.True(data.JumpForce > 0f && data.GroundCheckDistance > 0f);
        using var g = new GameWorld().Open("Level");
        Assert.Same(data, g.Player.GetComponent<PlayerController>()!.data);
    }

    [Theory]
    [InlineData("\"JumpForce\": 5,", "", "missing field \"JumpForce\"")]
    [InlineData("\"MoveSpeed\": 4.5", "\"MoveSpeed\": \"quick\"", "field \"MoveSpeed\": expected a number")]
    [InlineData("[\"Ground\"]", "[\"Grund\"]", "GroundCheckLayer")]
    [InlineData("\"name\": \"PlayerData\"", "\"name\": \"Player\"", "the player needs a PlayerData named \"PlayerData\"")]
    public void A_bad_player_file_fails_the_load_naming_the_problem(string find, string replace, string problem)
    {
        // The random name keeps the cases out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "ridgeline-player-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var text = File.ReadAllText(Path.Combine(PlayerAssets.Folder, "PlayerData.json"));
            // Replace returns the text unchanged when it finds nothing, so this makes sure the
            // case really damages the file.
            Assert.Contains(find, text);
            File.WriteAllText(Path.Combine(folder, "PlayerData.json"), text.Replace(find, replace));
            var error = Assert.Throws<DataAssetException>(() => PlayerAssets.Load(folder));
            Assert.Contains(error.Problems, p => p.Contains(problem));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
