using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;

namespace TwinFrames.Game.Scenes;

/// <summary>
/// Building blocks for laying out the interface in code. Positions are the centre of the element, in
/// virtual pixels from the bottom-left corner of its parent (the screen for a canvas's children).
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#2b2f3a");
    public static readonly Color Paper = Color.Hex("#fff8ec");
    public static readonly Color Shade = new(0.05f, 0.06f, 0.1f, 0.62f);

    /// <summary>A screen-space canvas over the whole virtual screen.</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var gameObject = GameObject.CreateUI(name);
        gameObject.RectTransform!.Stretch();
        gameObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return gameObject;
    }

    /// <summary>An empty interface object: a rectangle to hang other elements on.</summary>
    public static GameObject Group(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var gameObject = GameObject.CreateUI(name, parent);
        Place(gameObject.RectTransform!, center, size);
        return gameObject;
    }

    /// <summary>An interface object stretched over its whole parent.</summary>
    public static GameObject Fill(Transform parent, string name)
    {
        var gameObject = GameObject.CreateUI(name, parent);
        gameObject.RectTransform!.Stretch();
        return gameObject;
    }

    public static void Place(RectTransform rect, Vector2 center, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = center;
    }

    /// <summary>A dim layer over the whole parent that takes every pointer event (nothing under it reacts).</summary>
    public static Image Backdrop(Transform parent, string name, Color? color = null)
    {
        var image = Fill(parent, name).AddComponent<Image>();
        image.Sprite = GameArt.Current.White;
        image.Color = color ?? Shade;
        return image;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 center, Vector2 size, Color? tint = null)
    {
        var image = Group(parent, name, center, size).AddComponent<Image>();
        image.Sprite = GameArt.Current.PanelOfSize(size.X, size.Y);
        image.Color = tint ?? Paper;
        return image;
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static Image Quad(Transform parent, string name, Vector2 center, Vector2 size, Color color, bool takesPointer = false)
    {
        var image = Group(parent, name, center, size).AddComponent<Image>();
        image.Sprite = GameArt.Current.White;
        image.Color = color;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 center, Vector2 size, bool takesPointer = false)
    {
        var image = Group(parent, name, center, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static UILabel Label(
        Transform parent,
        string name,
        string text,
        Vector2 center,
        Vector2 size,
        float fontSize,
        Color? color = null,
        TextAlignment alignment = TextAlignment.MiddleCenter,
        bool bold = false,
        bool rich = true)
    {
        var label = Group(parent, name, center, size).AddComponent<UILabel>();
        label.RichText = rich;
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Ink;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// A button with a painted background, an optional icon on the left and an optional caption (a fixed text,
    /// or the localized text of <paramref name="captionKey"/>). The object
    /// is named <paramref name="name"/> (scripts press buttons by name). The action is wired as it stands: the
    /// game's actions play their own click.
    /// </summary>
    public static Button Button(
        Transform parent,
        string name,
        Vector2 center,
        Vector2 size,
        ButtonColor color,
        string? caption,
        Sprite? icon,
        Action? onClick,
        float fontSize = 28,
        string? captionKey = null)
    {
        var gameObject = Group(parent, name, center, size);
        var background = gameObject.AddComponent<Image>();
        background.Sprite = GameArt.Current.Button(size.X, size.Y, color);
        var button = gameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        if (onClick is not null) button.OnClick.AddListener(onClick);

        var iconSize = MathF.Min(size.Y * 0.68f, size.X * 0.7f);
        if (icon is not null)
        {
            var iconX = caption is null && captionKey is null ? size.X / 2 : size.Y * 0.55f;
            Icon(gameObject.Transform, "Icon", icon, new Vector2(iconX, size.Y / 2), new Vector2(iconSize, iconSize));
        }
        if (caption is not null || captionKey is not null)
        {
            var left = icon is null ? 0 : size.Y * 0.9f;
            var label = Label(gameObject.Transform, "Caption", caption ?? "", new Vector2(left + (size.X - left) / 2, size.Y / 2), new Vector2(size.X - left - 16, size.Y - 8), fontSize, Color.White, bold: true);
            if (captionKey is not null) label.GameObject.AddComponent(new Localization.LocalizedRichTextUI { localizedKey = captionKey });
        }
        return button;
    }

    /// <summary>Shows the localized text of <paramref name="key"/> on the label, following every change of language.</summary>
    public static UILabel Localize(UILabel label, string key, bool upperCase = false)
    {
        label.GameObject.AddComponent(new Localization.LocalizedRichTextUI { localizedKey = key, UpperCase = upperCase });
        return label;
    }
}
