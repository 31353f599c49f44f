using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Account;

/// <summary>
/// The desktop's picture picker: a dialog with thumbnails of the newest pictures of the Pictures folder; a
/// press picks one, the close control cancels, and a picture file dropped on the window while it is open is
/// picked too. Thumbnails are made off the main thread.
/// </summary>
public sealed class PicturePickerPanel : Component
{
    public static PicturePickerPanel? instance;

    public GameObject? dialog;
    public Label? title;
    public Label? emptyHint;

    /// <summary>The thumbnail cells, in order; each shows the picture of the same index. A cell's parent (its
    /// frame, the pressable part) shows only while the cell has a picture.</summary>
    public List<RawImage> cells = new();

    /// <summary>The folder listed; the user's Pictures folder unless set.</summary>
    public string? folder;

    public List<string> shown = new();
    private Action<string?>? _onPicked;
    private int _generation;

    public bool isOpen => _onPicked is not null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open(string pickerTitle, Action<string?> onPicked)
    {
        _onPicked?.Invoke(null);
        _onPicked = onPicked;
        if (title is not null) title.text = pickerTitle;
        dialog?.SetActive(true);
        var generation = ++_generation;
        shown = PictureFiles.Newest(folder ?? PictureFiles.PicturesFolder(), cells.Count).ToList();
        if (emptyHint is not null) emptyHint.gameObject.SetActive(shown.Count == 0);
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            cell.texture = null;
            cell.color = Color.clear;
            (cell.transform.parent?.gameObject ?? cell.gameObject).SetActive(i < shown.Count);
            if (i >= shown.Count) continue;
            var path = shown[i];
            MainThread.BeginBackgroundWork();
            Task.Run(() => PictureFiles.Thumbnail(path)).ContinueWith(t => BackgroundWork.Finish(() =>
            {
                if (generation != _generation || !Exists(this) || t.Result is not { } png) return;
                if (Texture2D.FromEncoded(png) is { } thumbnail) UI.Pictures.Cover(cell, thumbnail);
            }));
        }
    }

    /// <summary>The cell at <paramref name="index"/> was pressed.</summary>
    public void Choose(int index)
    {
        if (index < shown.Count) Finish(shown[index]);
    }

    /// <summary>Files dropped on the window; the first picture among them is picked. False when the picker is closed.</summary>
    public bool Drop(IReadOnlyList<string> paths)
    {
        if (!isOpen) return false;
        if (paths.FirstOrDefault(PictureFiles.IsPicture) is { } path) Finish(path);
        return true;
    }

    public void Cancel() => Finish(null);

    private void Finish(string? path)
    {
        var callback = _onPicked;
        _onPicked = null;
        _generation++;
        dialog?.SetActive(false);
        callback?.Invoke(path);
    }
}
