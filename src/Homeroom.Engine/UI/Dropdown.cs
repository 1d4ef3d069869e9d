using System.Numerics;

namespace Homeroom.Engine.UI;

/// <summary>
/// A button showing the selected entry; clicking it opens the list of <see cref="options"/>, and
/// picking one sets <see cref="value"/> and calls <see cref="onValueChanged"/>. Code may replace the
/// entries' labels at any time. The open list is drawn over everything and takes the pointer first;
/// a press outside it closes it. Only one list is open at a time.
/// </summary>
public sealed class Dropdown : UIElement
{
    private int _value;
    private int _firstShown;

    public Dropdown() => blocksPointer = true;

    /// <summary>The entries' labels, in order.</summary>
    public List<string> options { get; } = [];

    /// <summary>The selected entry's index, kept within the entries (0 when there are none).</summary>
    public int value
    {
        get => Math.Clamp(_value, 0, Math.Max(0, options.Count - 1));
        set => Set(value, notify: true);
    }

    public bool interactable { get; set; } = true;

    public float fontSize { get; set; } = 24f;

    /// <summary>The open list shows at most this many entries and scrolls through the rest.</summary>
    public int maxShownEntries { get; set; } = 6;

    public Action<int>? onValueChanged { get; set; }

    /// <summary>True while the list of entries is open.</summary>
    public bool IsExpanded { get; internal set; }

    /// <summary>The entry under the pointer in the open list, or −1.</summary>
    public int HoveredEntry { get; internal set; } = -1;

    /// <summary>The first entry the open list shows (it scrolls when there are more than <see cref="maxShownEntries"/>).</summary>
    public int FirstShownEntry => Math.Clamp(_firstShown, 0, Math.Max(0, options.Count - ShownCount));

    /// <summary>How many entries the open list shows at once.</summary>
    public int ShownCount => Math.Clamp(options.Count, 0, Math.Max(1, maxShownEntries));

    /// <summary>The open list's rectangle in screen pixels: below the dropdown, or above it when there is no room below.</summary>
    public UIRect ListRect
    {
        get
        {
            var header = ScreenRect;
            float height = header.Size.Y * ShownCount;
            float top = header.Max.Y;
            if (top + height > Screen.height && header.Min.Y - height >= 0f)
            {
                top = header.Min.Y - height;
            }
            top = MathF.Max(0f, MathF.Min(top, Screen.height - height));
            return new UIRect(new Vector2(header.Min.X, top), new Vector2(header.Size.X, height));
        }
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>The rectangle of an entry in the open list, when it is among those shown.</summary>
    public UIRect EntryRect(int index)
    {
        var list = ListRect;
        float height = ScreenRect.Size.Y;
        return new UIRect(list.Min + new Vector2(0f, (index - FirstShownEntry) * height), new Vector2(list.Size.X, height));
    }

    /// <summary>The entry under a screen point of the open list, or −1.</summary>
    public int EntryAt(Vector2 point)
    {
        var list = ListRect;
        if (!list.Contains(point) || ShownCount == 0)
        {
            return -1;
        }
        int row = Math.Min(ShownCount - 1, (int)((point.Y - list.Min.Y) / MathF.Max(1f, ScreenRect.Size.Y)));
        return FirstShownEntry + row;
    }

    /// <summary>Scrolls the open list by whole entries (positive shows later entries).</summary>
    public void ScrollEntries(int entries) =>
        _firstShown = Math.Clamp(FirstShownEntry + entries, 0, Math.Max(0, options.Count - ShownCount));

    internal override bool TakesPointer => blocksPointer && interactable;

    internal override bool PointerDown(Vector2 pointer) => true;

    internal override void Click()
    {
        if (options.Count > 0)
        {
            UIPointer.Open(this);
        }
    }

    /// <summary>Opens with the selected entry in view; the pointer dispatcher keeps track of the open list.</summary>
    internal void Expand()
    {
        IsExpanded = true;
        HoveredEntry = -1;
        _firstShown = value - ShownCount / 2;
        ScrollEntries(0);
    }

    internal void Collapse()
    {
        IsExpanded = false;
        HoveredEntry = -1;
    }

    internal void Set(int index, bool notify)
    {
        int clamped = Math.Clamp(index, 0, Math.Max(0, options.Count - 1));
        if (clamped == _value)
        {
            return;
        }
        _value = clamped;
        if (notify)
        {
            Notify(onValueChanged, clamped);
        }
    }
}
