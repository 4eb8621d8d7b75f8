using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Hud;

/// <summary>
/// The purse beside the score: the cash held, and for each payment a "+N" that rises from it and
/// fades. Texts are rebuilt only when a figure changes, in a buffer of their own.
/// </summary>
public sealed class PurseHud : Behaviour
{
    /// <summary>The cash held.</summary>
    public Label? cashText;

    /// <summary>The rising figures, used in turn.</summary>
    public List<Label> payments = [];

    /// <summary>Seconds a payment's figure takes to rise and fade.</summary>
    public float riseSeconds = 1.2f;

    /// <summary>Reference pixels it rises over that time.</summary>
    public float rise = 40f;

    private int _shownCash = -1;
    private float[] _left = [];
    private Vector2[] _start = [];
    private int _next;

    protected override void Start()
    {
        _left = new float[payments.Count];
        _start = new Vector2[payments.Count];
        for (var i = 0; i < payments.Count; i++)
        {
            _start[i] = payments[i].Position;
            payments[i].Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        var purse = Purse.Find(World);
        if (purse == null)
            return;
        Span<char> buffer = stackalloc char[24];
        if (cashText != null && purse.Cash != _shownCash)
        {
            _shownCash = purse.Cash;
            var line = new TextLine(buffer);
            line.Append("$ ");
            line.Append(_shownCash);
            cashText.SetText(line.Text);
        }
        var paid = purse.TakeUnshown();
        if (paid > 0 && payments.Count > 0)
        {
            var label = payments[_next];
            _left[_next] = riseSeconds;
            var line = new TextLine(buffer);
            line.Append("+");
            line.Append(paid);
            label.SetText(line.Text);
            label.Enabled = true;
            _next = (_next + 1) % payments.Count;
        }
        var dt = Time.DeltaTime;
        for (var i = 0; i < payments.Count; i++)
        {
            if (_left[i] <= 0f)
                continue;
            _left[i] -= dt;
            var label = payments[i];
            if (_left[i] <= 0f)
            {
                label.Enabled = false;
                continue;
            }
            var done = 1f - _left[i] / riseSeconds;
            label.Position = _start[i] - new Vector2(0f, rise * done);
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, 1f - done * done);
        }
    }
}
