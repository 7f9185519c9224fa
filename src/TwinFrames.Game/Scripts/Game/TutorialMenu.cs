using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Game;

/// <summary>The first level's overlay: a text panel with the step's text, and the zoom and pan helps.</summary>
public sealed class TutorialMenu : Component
{
    public GameObject? FondoTutorial;
    public UILabel? TextoTutorial;
    public GameObject? TutorialZoom;
    public GameObject? TutorialPan;

    private static readonly string[] Keys = ["Tutorial.Text01", "Tutorial.Text02", "Tutorial.Text03", "Tutorial.Text04", "Tutorial.Text05"];

    public void SetTutorial(int step)
    {
        if (step is < 1 or > 5) return;
        FondoTutorial?.SetActive(true);
        if (TextoTutorial is not null) TextoTutorial.Text = World.Localization.GetText(Keys[step - 1]);
        switch (step)
        {
            case 2:
                TutorialZoom?.SetActive(true);
                break;
            case 3:
                TutorialPan?.SetActive(true);
                TutorialZoom?.SetActive(false);
                break;
            case 4:
                TutorialPan?.SetActive(false);
                break;
        }
    }

    public void HideTutorial() => FondoTutorial?.SetActive(false);

    public void HidePanHelp()
    {
        if (TutorialPan is { ActiveSelf: true }) TutorialPan.SetActive(false);
    }

    public void HideZoomHelp()
    {
        if (TutorialZoom is { ActiveSelf: true }) TutorialZoom.SetActive(false);
    }
}
