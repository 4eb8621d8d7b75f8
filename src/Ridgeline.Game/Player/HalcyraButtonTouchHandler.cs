using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Flow;

namespace Halcyra;

/// <summary>Lets a finger holding an on-screen action button turn the view by sliding on it.</summary>
public class HalcyraButtonTouchHandler : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private GameManager? _gameManager;
    private VirtualButton? _handler;
    private bool _isPressed;

    /// <summary>Whether its virtual button is held, as last seen in touch mode.</summary>
    internal bool IsPressed => _isPressed;

    protected override void Start()
    {
        _gameManager = World.FindFirstObjectByType<GameManager>();
        _handler = GetComponent<VirtualButton>();
    }

    protected override void Update()
    {
        if (_handler == null || !InputMode.IsTouch(_gameManager))
            return;
        var input = Ridgeline.Engine.Inputs.Input.Of(World);
        if (input.GetButtonDown(_handler.ButtonName))
            _isPressed = true;
        else if (input.GetButtonUp(_handler.ButtonName))
            _isPressed = false;
    }

    protected override void LateUpdate() => TouchLook.ForgetStale(World);

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (_isPressed)
            TouchLook.Dragged(World, eventData.Delta);
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isPressed)
            TouchLook.Lifted();
    }
}
