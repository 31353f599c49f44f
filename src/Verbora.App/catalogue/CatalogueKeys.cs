using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>Keyboard scrolling of the catalogue: arrows by a card, Page Up/Down by a screen, Home and End to the ends.</summary>
public sealed class CatalogueKeys : Component
{
    public ScrollRect? list;

    /// <summary>Canvas units an arrow key moves the list.</summary>
    public float step = 244;

    protected override void Update()
    {
        if (list?.content is null || EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true })
            return;
        var hidden = list.content.size.Y - list.viewport.size.Y;
        if (hidden <= 0) return;
        float delta = 0;
        if (Input.GetKeyDown(KeyCode.DownArrow)) delta = step;
        else if (Input.GetKeyDown(KeyCode.UpArrow)) delta = -step;
        else if (Input.GetKeyDown(KeyCode.PageDown)) delta = list.viewport.size.Y * 0.9f;
        else if (Input.GetKeyDown(KeyCode.PageUp)) delta = -list.viewport.size.Y * 0.9f;
        else if (Input.GetKeyDown(KeyCode.Home)) { list.verticalNormalizedPosition = 1; return; }
        else if (Input.GetKeyDown(KeyCode.End)) { list.verticalNormalizedPosition = 0; return; }
        if (delta == 0) return;
        list.StopMovement();
        list.verticalNormalizedPosition = Math.Clamp(list.verticalNormalizedPosition - delta / hidden, 0f, 1f);
    }
}
