using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Localization;
using TwinFrames.Game.Menu;
using static TwinFrames.Game.Scenes.UiKit;

namespace TwinFrames.Game.Scenes;

/// <summary>
/// The settings panel of the main menu, over a dim shade: its title and close button at the top, then one row
/// per setting, a caption on the left and its control on the right: the music and effects switches, the button
/// that opens the language picker, and the switches for full screen, the colour-blind outline colour and
/// reduced motion. The language picker opens over it: a grid of the languages, flag and native name, the
/// current one framed in gold.
/// </summary>
public static class SettingsPanel
{
    public const string FullScreenRow = "PantallaCompleta";
    public const string OutlineRow = "ContornoDaltonico";
    public const string ReducedMotionRow = "MovimientoReducido";

    private static readonly Vector2 SwitchSize = new(150, 64);
    private static readonly Color Gold = Color.Hex("#f2b632");

    private const float RowLeft = 48;
    private const float ControlX = 500;

    public static GameObject Build(Transform parent)
    {
        var art = GameArt.Current;
        var root = Fill(parent, nameof(Menu.MainMenuManager.MenuSettings));
        Backdrop(root.Transform, "Shade");
        var settings = root.AddComponent<SettingsMenu>();
        var panel = Panel(root.Transform, "Panel", new Vector2(640, 360), new Vector2(620, 620));
        Localize(Label(panel.Transform, "TituloAjustes", "", new Vector2(310, 566), new Vector2(440, 60), 40, bold: true), "Menu.Settings");
        Button(panel.Transform, nameof(SettingsMenu.CloseSettings), new Vector2(572, 574), new Vector2(56, 56), ButtonColor.Red, null, art.Close, settings.CloseSettings);
        // In the other top corner, where the consent service asks for one, the way back to the consent form.
        var privacy = Button(panel.Transform, "PrivacyOptions", new Vector2(48, 574), new Vector2(56, 56), ButtonColor.Blue, null, art.Lock, null);
        var privacyOptions = privacy.GameObject.AddComponent<Ads.PrivacyOptionsButton>();
        privacy.OnClick.AddListener(privacyOptions, static p => p.ShowPrivacyOptions());
        privacy.GameObject.SetActive(GlobalDataManager.PrivacyOptionsRequirement);

        settings.BotonMusica = IconSwitch(panel.Transform, "BotonMusica", 480, "Settings.Music", art.MusicOn, art.MusicOff, settings.ToggleMusica);
        settings.BotonSonido = IconSwitch(panel.Transform, "BotonSonido", 400, "Settings.Effects", art.SoundOn, art.SoundOff, settings.ToggleSonido);
        RowCaption(panel.Transform, nameof(SettingsMenu.ShowIdioma), 320, "Settings.Language");
        var language = Button(panel.Transform, nameof(SettingsMenu.ShowIdioma), new Vector2(ControlX, 320), SwitchSize, ButtonColor.Blue, null, art.Flag, settings.ShowIdioma);
        settings.BanderaIdioma = language.Transform.Children.Select(c => c.GameObject.GetComponent<Image>()).FirstOrDefault(i => i is not null);

        settings.BotonPantallaCompleta = TextSwitch(panel.Transform, FullScreenRow, 240, "Settings.FullScreen", settings.TogglePantallaCompleta);
        settings.BotonContorno = TextSwitch(panel.Transform, OutlineRow, 160, "Settings.ColorBlind", settings.ToggleContornoDaltonico);
        settings.BotonMovimiento = TextSwitch(panel.Transform, ReducedMotionRow, 80, "Settings.ReducedMotion", settings.ToggleMovimientoReducido);

        // Laid out after the panel so that it opens over it.
        settings.uiIdioma = LanguagePicker(root.Transform);
        root.SetActive(false);
        return root;
    }

    private static UILabel RowCaption(Transform panel, string name, float y, string key) =>
        Localize(Label(panel, "Texto" + name, "", new Vector2(RowLeft + 190, y), new Vector2(380, 60), 30, alignment: TextAlignment.MiddleLeft, bold: true), key);

    private static ToggleButton IconSwitch(Transform panel, string name, float y, string key, Sprite on, Sprite off, Action<bool> onClick)
    {
        RowCaption(panel, name, y, key);
        var (button, imageOn, imageOff) = SwitchFaces(panel, name, y);
        var size = new Vector2(44, 44);
        Icon(imageOn.Transform, "Icon", on, SwitchSize / 2, size);
        Icon(imageOff.Transform, "Icon", off, SwitchSize / 2, size);
        return Switch(button, imageOn, imageOff, onClick);
    }

    private static ToggleButton TextSwitch(Transform panel, string name, float y, string key, Action<bool> onClick)
    {
        RowCaption(panel, name, y, key);
        var (button, imageOn, imageOff) = SwitchFaces(panel, name, y);
        Localize(Label(imageOn.Transform, "Texto", "", SwitchSize / 2, SwitchSize - new Vector2(16, 8), 28, Color.White, bold: true), "Settings.On");
        Localize(Label(imageOff.Transform, "Texto", "", SwitchSize / 2, SwitchSize - new Vector2(16, 8), 28, Color.White, bold: true), "Settings.Off");
        return Switch(button, imageOn, imageOff, onClick);
    }

    // A switch is a clear button with two faces: green while on, grey while off.
    private static (GameObject Button, GameObject On, GameObject Off) SwitchFaces(Transform panel, string name, float y)
    {
        var art = GameArt.Current;
        var root = Group(panel, name, new Vector2(ControlX, y), SwitchSize);
        var hit = root.AddComponent<Image>();
        hit.Sprite = art.White;
        hit.Color = Color.Clear;
        root.AddComponent<Button>();
        var on = Group(root.Transform, "On", SwitchSize / 2, SwitchSize);
        on.AddComponent<Image>().Sprite = art.Button(SwitchSize.X, SwitchSize.Y, ButtonColor.Green);
        var off = Group(root.Transform, "Off", SwitchSize / 2, SwitchSize);
        off.AddComponent<Image>().Sprite = art.Button(SwitchSize.X, SwitchSize.Y, ButtonColor.Grey);
        return (root, on, off);
    }

    private static ToggleButton Switch(GameObject button, GameObject imageOn, GameObject imageOff, Action<bool> onClick)
    {
        var toggle = new ToggleButton { ImagenOn = imageOn, ImagenOff = imageOff };
        toggle.onClick.AddListener(onClick);
        button.AddComponent(toggle);
        return toggle;
    }

    private static UIIdioma LanguagePicker(Transform parent)
    {
        var art = GameArt.Current;
        var root = Fill(parent, nameof(UIIdioma));
        Backdrop(root.Transform, "Shade");
        var picker = root.AddComponent<UIIdioma>();
        var panel = Panel(root.Transform, "Panel", new Vector2(640, 360), new Vector2(880, 560));
        Localize(Label(panel.Transform, "TituloIdioma", "", new Vector2(440, 510), new Vector2(600, 60), 38, bold: true), "Settings.Language");
        Button(panel.Transform, nameof(UIIdioma.CloseSettingsIdioma), new Vector2(832, 514), new Vector2(56, 56), ButtonColor.Red, null, art.Close, picker.CloseSettingsIdioma);

        var rows = Group(panel.Transform, "PanelContenedor", new Vector2(440, 242), new Vector2(840, 440));
        rows.AddComponent(new GridLayoutGroup { Columns = 3, Spacing = 14, ChildAlignment = TextAlignment.MiddleCenter });
        picker.PanelContenedor = rows;
        picker.ItemIdiomaTemplate = LanguageRow();
        root.SetActive(false);
        return picker;
    }

    // One row: a blue button with the flag, the name, and a gold star on the current language.
    private static GameObject LanguageRow()
    {
        var art = GameArt.Current;
        var size = new Vector2(260, 84);
        var template = GameObject.CreateTemplate("ItemIdioma", ui: true);
        Place(template.RectTransform!, size / 2, size);
        var background = template.AddComponent<Image>();
        background.Sprite = art.Button(size.X, size.Y, ButtonColor.Blue);
        var button = template.AddComponent<Button>();
        button.TargetGraphic = background;
        var item = template.AddComponent<ItemIdioma>();
        button.OnClick.AddListener(item, static row => row.SetIdioma());
        item.Flag = Icon(template.Transform, "Flag", art.Flag, new Vector2(46, 42), new Vector2(60, 44));
        item.TextoIdioma = Label(template.Transform, "TextoIdioma", "", new Vector2(146, 42), new Vector2(136, 60), 24, Color.White, bold: true, rich: false);
        item.Selected = Icon(template.Transform, "Selected", art.Star, new Vector2(234, 42), new Vector2(30, 30));
        item.Selected.Color = Gold;
        return template;
    }
}
