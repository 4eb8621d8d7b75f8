using System.Globalization;
using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Hud;

public sealed partial class PlayerHud
{
    [Header("Shots")]
    public Image? hitMarker;
    public Image? killMarker;
    public List<Label> scorePopups = [];

    /// <summary>Seconds the hit marker stays on the crosshair.</summary>
    public float hitMarkerSeconds = 0.2f;

    /// <summary>Seconds the kill marker stays.</summary>
    public float killMarkerSeconds = 0.5f;

    /// <summary>Seconds a kill's points take to rise and fade.</summary>
    public float popupSeconds = 1.1f;

    /// <summary>Reference pixels the points rise over that time.</summary>
    public float popupRise = 70f;

    /// <summary>Height above a killed enemy's feet where its points appear.</summary>
    public float popupHeight = 2.2f;

    private float _hitMarkerLeft;
    private float _killMarkerLeft;
    private float[] _popupLeft = [];
    private Vector2[] _popupStart = [];
    private string _popupText = "+10";
    private int _nextPopup;

    /// <summary>Whether the hit marker is up.</summary>
    public bool HitMarkerShown => _hitMarkerLeft > 0f;

    /// <summary>Whether the kill marker is up.</summary>
    public bool KillMarkerShown => _killMarkerLeft > 0f;

    /// <summary>The points a kill shows rising from it.</summary>
    public string PopupText => _popupText;

    private void StartShots()
    {
        if (spawner != null)
            _popupText = "+" + spawner.scorePerEnemy.ToString(CultureInfo.InvariantCulture);
        _popupLeft = new float[scorePopups.Count];
        _popupStart = new Vector2[scorePopups.Count];
        for (var i = 0; i < scorePopups.Count; i++)
            scorePopups[i].Text = _popupText;
    }

    private void OnEnemyHit() => _hitMarkerLeft = hitMarkerSeconds;

    private void OnEnemyKilled(Vector3 position)
    {
        // The kill replaces the hit it ended: one clear sign, not two on top of each other.
        _hitMarkerLeft = 0f;
        _killMarkerLeft = killMarkerSeconds;
        if (scorePopups.Count == 0)
            return;
        var slot = _nextPopup;
        _nextPopup = (_nextPopup + 1) % scorePopups.Count;
        var start = Screen * 0.5f + new Vector2(0f, -60f);
        var camera = Camera.MainOf(World);
        if (camera != null)
        {
            var p = camera.WorldToScreenPoint(position + new Vector3(0f, popupHeight, 0f), Screen);
            if (p.Z > camera.NearClipPlane && p.X >= 0f && p.X <= Screen.X && p.Y >= 0f && p.Y <= Screen.Y)
                start = new Vector2(p.X, p.Y);
        }
        _popupStart[slot] = start;
        _popupLeft[slot] = popupSeconds;
    }

    private void UpdateShots(float dt)
    {
        _hitMarkerLeft = MathF.Max(0f, _hitMarkerLeft - dt);
        _killMarkerLeft = MathF.Max(0f, _killMarkerLeft - dt);
        Show(hitMarker, HitMarkerShown);
        Show(killMarker, KillMarkerShown);
        for (var i = 0; i < _popupLeft.Length; i++)
        {
            var label = scorePopups[i];
            if (_popupLeft[i] <= 0f)
            {
                Show(label, false);
                continue;
            }
            _popupLeft[i] = MathF.Max(0f, _popupLeft[i] - dt);
            var done = 1f - _popupLeft[i] / popupSeconds;
            label.Position = _popupStart[i] + new Vector2(0f, -popupRise * done);
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, MathF.Min(1f, 3f * (1f - done)));
            Show(label, _popupLeft[i] > 0f);
        }
    }
}
