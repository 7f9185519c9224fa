using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Extras;

/// <summary>
/// An on/off switch: it shows <see cref="ImagenOn"/> while on and <see cref="ImagenOff"/> while off, can tint
/// its own image, and reports each click with the new value. Setting <see cref="Valor"/> or calling
/// <see cref="Toggle"/> redraws it without reporting anything; only the player's click is reported.
/// </summary>
public sealed class ToggleButton : Component, IPointerClickHandler
{
    public GameObject? ImagenOn;
    public GameObject? ImagenOff;

    // Set by the scene that lays the switch out.
    internal bool ChangeColor;
    internal Color ColorOn = Color.White;
    internal Color ColorOff = Color.White;
    internal GameEvent<bool> onClick = new();

    private bool _valor;

    public bool Valor
    {
        get => _valor;
        set
        {
            _valor = value;
            SetControles();
        }
    }

    protected override void Awake() => SetControles();

    public void Toggle()
    {
        _valor = !_valor;
        SetControles();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        _valor = !_valor;
        SetControles();
        onClick.Invoke(_valor);
    }

    private void SetControles()
    {
        ImagenOn?.SetActive(_valor);
        ImagenOff?.SetActive(!_valor);
        if (ChangeColor && GetComponent<Image>() is { } image) image.Color = _valor ? ColorOn : ColorOff;
    }
}
