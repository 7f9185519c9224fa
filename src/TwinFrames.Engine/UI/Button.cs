using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when clicked while <see cref="Interactable"/>. Its graphic (the one on its own
/// object unless <see cref="TargetGraphic"/> says otherwise) is tinted darker while pressed and greyed while not
/// interactable. A button takes the pointer events on its element even when it is not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;

    [NotCopied]
    private bool _pressed;

    public GameEvent OnClick { get; private set; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the button's state; null uses the graphic on the button's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_interactable) OnClick.Invoke();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        if (Target is { } graphic) graphic.StateTint = Color.White;
    }

    private Graphic? Target => TargetGraphic ?? (GameObject is null ? null : GetComponent<Graphic>());

    private void ApplyTint()
    {
        if (Target is not { } graphic) return;
        graphic.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}
