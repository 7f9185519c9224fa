using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Menu;

/// <summary>The row of dots on the HUD: one per difference, lit in order as differences are found.</summary>
public sealed class ContadorPuntos : Component
{
    public GameObject? PuntoDiferenciaTemplate;
    public Sprite? PuntoOff;
    public Color ColorOff = Color.White;
    public Sprite? PuntoOn;
    public Color ColorOn = Color.White;
    public GameObject[] puntos = [];
    public int cantPuntos;

    public void InitContador(int CantPuntos)
    {
        cantPuntos = 0;
        puntos = new GameObject[CantPuntos];
        if (PuntoDiferenciaTemplate is null) return;
        for (var i = 0; i < CantPuntos; i++)
        {
            var dot = GameObject.Instantiate(PuntoDiferenciaTemplate, Transform);
            dot.SetActive(true);
            if (dot.GetComponent<Image>() is { } image)
            {
                image.Sprite = PuntoOff;
                image.Color = ColorOff;
            }
            puntos[i] = dot;
        }
    }

    public void SumaPunto()
    {
        var dot = puntos[cantPuntos];
        if (dot.GetComponent<Image>() is { } image)
        {
            image.Sprite = PuntoOn;
            image.Color = ColorOn;
        }
        World.Tweens.PunchScale(dot, new Vector3(0.6f, 0.6f, 0), 1.0f);
        cantPuntos += 1;
    }
}
