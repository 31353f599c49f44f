using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>Small builders for the screen elements every scene uses, in the app's look.</summary>
public static class Ui
{
    public static GameObject Node(RectTransform? parent, string name) => new(name, parent);

    /// <summary>A child that fills its parent, with optional inset margins (left, bottom, right, top).</summary>
    public static GameObject Fill(RectTransform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name, parent);
        var rt = go.transform;
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom); rt.offsetMax = new Vector2(-right, -top);
        return go;
    }

    /// <summary>Places a rectangle by anchor (both corners at one point), pivot, position and size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Spans the parent's width (minus margins) at the top, with a fixed height.</summary>
    public static RectTransform TopBand(this RectTransform rt, float top, float height, float margin = 0)
    {
        rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -top);
        rt.sizeDelta = new Vector2(-2 * margin, height);
        return rt;
    }

    public static Image Panel(RectTransform parent, string name, Color color, float radius = 0)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    public static Label Text(RectTransform parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleRight, bool bold = false)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(RectTransform parent, string name, string text, Color background, Color foreground, Action onClick, float radius = Theme.Radius)
    {
        var image = Panel(parent, name, background, radius);
        var button = Pressable(image, onClick);
        var label = Text(image.transform, "Label", text, Theme.Body, foreground, TextAnchor.MiddleCenter, bold: true);
        label.transform.Stretch();
        return button;
    }

    /// <summary>A text link: a label that acts as a button.</summary>
    public static Button Link(RectTransform parent, string name, string text, Action onClick)
    {
        var label = Text(parent, name, text, Theme.Small, Theme.Primary, TextAnchor.MiddleCenter);
        label.raycastTarget = true;
        return Pressable(label, onClick);
    }

    /// <summary>A round button of <paramref name="size"/> with a tinted picture centred on it (a little over half
    /// its size unless <paramref name="iconSize"/> says); the picture is the second image of the button.</summary>
    public static Button RoundButton(RectTransform parent, string name, Color background, Color tint, Sprite picture, float size,
        Action onClick, float? iconSize = null)
    {
        var bg = Panel(parent, name, background, size / 2);
        var button = Pressable(bg, onClick);
        var icon = Panel(bg.transform, "Icon", tint);
        icon.sprite = picture;
        icon.raycastTarget = false;
        var side = iconSize ?? size * 0.55f;
        icon.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        return button;
    }

    /// <summary>Makes <paramref name="target"/> a button of its own object that runs <paramref name="onClick"/>.</summary>
    public static Button Pressable(Graphic target, Action onClick)
    {
        var button = target.gameObject.AddComponent<Button>();
        button.targetGraphic = target;
        button.onClick.AddListener(onClick);
        return button;
    }

    public static InputField Field(RectTransform parent, string name, string placeholder,
        InputField.ContentType contentType = InputField.ContentType.Standard, int characterLimit = 0)
    {
        var background = Panel(parent, name, Theme.Field, Theme.Radius * 0.6f);
        var field = background.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.contentType = contentType;
        field.characterLimit = characterLimit;

        var text = Text(background.transform, "Text", "", Theme.Body, Theme.Text);
        text.transform.Stretch();
        text.transform.offsetMin = new Vector2(36, 0); text.transform.offsetMax = new Vector2(-36, 0);
        text.wrap = false;
        var hint = Text(background.transform, "Placeholder", placeholder, Theme.Body, Theme.TextMuted);
        hint.transform.Stretch();
        hint.transform.offsetMin = new Vector2(36, 0); hint.transform.offsetMax = new Vector2(-36, 0);
        hint.wrap = false;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>A vertical stack that lays its children out top to bottom.</summary>
    public static VerticalLayoutGroup Column(GameObject go, float spacing, int padding = 0)
    {
        var column = go.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.padding = new RectOffset(padding, padding, padding, padding);
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        return column;
    }

    /// <summary>Fixes the height a layout gives this element.</summary>
    public static T Height<T>(this T component, float height) where T : Component
    {
        component.gameObject.Height(height);
        return component;
    }

    public static GameObject Height(this GameObject go, float height)
    {
        var element = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        element.minHeight = height;
        return go;
    }

    /// <summary>A root object with its own canvas, drawn in <paramref name="order"/>.</summary>
    public static GameObject CanvasRoot(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.transform.Stretch();
        // On a wide window the canvas is a centred column: decorations that reach past its edges are cut there
        // instead of being drawn in the empty bands beside it.
        go.AddComponent<RectMask2D>();
        return go;
    }
}
