using System.Globalization;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Run;

namespace Ridgeline.Game.Hud;

public sealed partial class PlayerHud
{
    [Header("Waves")]
    public Label? waveText;
    public Label? enemiesLeftText;
    public Label? banner;

    /// <summary>Seconds a wave's banner stays, fading over its last third.</summary>
    public float bannerSeconds = 2.5f;

    private int _shownWave = -1;
    private int _shownLeft = -1;
    private int _announcedWave;
    private int _announcedCleared;
    private float _bannerLeft;

    /// <summary>Every banner shown so far, in order: the waves a player was told of.</summary>
    public List<string> BannersShown { get; } = [];

    private void UpdateWaves(float dt)
    {
        var record = RunRecord.Find(World);
        if (spawner == null || record == null)
            return;
        var wave = record.Wave;
        if (record.WavesCleared > _announcedCleared)
        {
            _announcedCleared = record.WavesCleared;
            ShowBanner("Wave " + _announcedCleared.ToString(CultureInfo.InvariantCulture) + " cleared");
        }
        // A wave starts when its first enemy is made, which for the later waves is some seconds after the clearing kill.
        else if (wave != _announcedWave && spawner.EnemiesSpawnedThisWave > 0)
        {
            _announcedWave = wave;
            ShowBanner("Wave " + wave.ToString(CultureInfo.InvariantCulture));
        }

        if (waveText != null && wave != _shownWave)
        {
            _shownWave = wave;
            waveText.Text = "Wave " + wave.ToString(CultureInfo.InvariantCulture);
        }
        var left = WaveCount.EnemiesLeft(spawner);
        if (enemiesLeftText != null && left != _shownLeft)
        {
            _shownLeft = left;
            enemiesLeftText.Text = "Enemies left: " + left.ToString(CultureInfo.InvariantCulture);
        }

        _bannerLeft = MathF.Max(0f, _bannerLeft - dt);
        if (banner != null)
        {
            Show(banner, _bannerLeft > 0f);
            var c = banner.Color;
            banner.Color = new Color(c.R, c.G, c.B, MathF.Min(1f, _bannerLeft / (bannerSeconds / 3f)));
        }
    }

    private void ShowBanner(string text)
    {
        BannersShown.Add(text);
        _bannerLeft = bannerSeconds;
        if (banner != null)
            banner.Text = text;
    }
}
