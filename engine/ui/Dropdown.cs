/*
 * Lets the user pick one entry from a list of options, kept as an index that Set clamps and shows
 * in the caption. A tap on the control toggles between Show, which builds the catcher and the list
 * as child objects, and Hide, which destroys both. A tap on an entry goes through Choose, which
 * hides the list and then assigns Value, so that Set can raise the event. The entries are built
 * from the options when the list opens.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A choice among text options: the caption shows the chosen one; a tap opens a list under the control
/// (drawn above everything, with a screen-wide catcher that closes it when the tap lands elsewhere); a tap on an
/// entry chooses it, closes the list and raises <see cref="OnValueChanged"/> when the choice changed.</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of an open list; the catcher sits one below.</summary>
    public const int ListSortingOrder = 30000;

    [Setting] private List<DropdownOption> options = new();
    /// <summary>
    /// Options can be edited from outside without passing through Set, so this index may be out of
    /// range until the next Set; RefreshShownValue checks it for that reason.
    /// </summary>
    [Setting] private int value;
    [Setting] private Label? captionText;
    [Setting] private Image? captionImage;
    [Setting] private float itemHeight;
    [Setting] private Vector4 listColor = new(1f, 1f, 1f, 1f);
    [Setting] private Vector4 itemTextColor = new(0.1f, 0.1f, 0.1f, 1f);
    [Setting] private UIEvent<int> onValueChanged = new();

    /// <summary>
    /// Set only by Show and cleared by Hide; IsExpanded is derived from it, so there is no separate
    /// open flag to keep in step.
    /// </summary>
    private GameObject? _list;
    private GameObject? _catcher;

    public UIEvent<int> OnValueChanged => onValueChanged;

    public List<DropdownOption> Options => options;

    public Label? CaptionText
    {
        get => captionText;
        set
        {
            captionText = value;
            RefreshShownValue();
        }
    }

    public Image? CaptionImage
    {
        get => captionImage;
        set
        {
            captionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>Height of one entry of the open list in canvas units; 0 uses the control's own height.</summary>
    public float ItemHeight
    {
        get => itemHeight;
        set => itemHeight = MathF.Max(0f, value);
    }

    /// <summary>The chosen option's index, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list.IsPresent();

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>
    /// The index goes back to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// Appends after the existing options and leaves the index alone. When the list was empty the
    /// index is 0, so the first added text becomes the caption without an event.
    /// </summary>
    public void AddOptions(IReadOnlyList<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        for (int i = 0; i < texts.Count; i++)
        {
            options.Add(new DropdownOption(texts[i]));
        }
        RefreshShownValue();
    }

    public void AddOptions(IReadOnlyList<DropdownOption> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        for (int i = 0; i < entries.Count; i++)
        {
            options.Add(entries[i] ?? throw new ArgumentException("Drop-down '" + Name + "': option " + i + " is null.", nameof(entries)));
        }
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (after options were changed directly).</summary>
    public void RefreshShownValue()
    {
        // An index outside the options gives null, which empties the caption text and turns the
        // caption image off.
        DropdownOption? chosen = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText.IsPresent())
        {
            captionText!.Text = chosen?.text ?? string.Empty;
        }
        if (captionImage.IsPresent())
        {
            captionImage!.Sprite = chosen?.image;
            captionImage.Enabled = chosen?.image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list of options under the control.</summary>
    public void Show()
    {
        // Opening twice would overwrite _list and _catcher, and Hide could then no longer reach
        // the first pair.
        if (IsExpanded || !IsActiveAndEnabled || options.Count == 0)
        {
            return;
        }
        float rowHeight = itemHeight > 0f ? itemHeight : RectTransform.Rect.Height;
        _catcher = new GameObject("Dropdown Catcher");
        _catcher.Transform.SetParent(Transform, false);
        RectTransform catcherRect = _catcher.AddComponent<RectTransform>();
        // Far larger than any screen, centred on the control: every tap outside the list lands here.
        catcherRect.SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100_000f, 100_000f));
        Canvas catcherCanvas = _catcher.AddComponent<Canvas>();
        // Without its own sorting this canvas would draw as part of the parent's tree. At 29999 it
        // lies just below the list at 30000, so entries stay in front of the catcher.
        catcherCanvas.OverrideSorting = true;
        catcherCanvas.SortingOrder = ListSortingOrder - 1;
        _catcher.AddComponent<Image>().Color = Vector4.Zero;
        _catcher.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = new GameObject("Dropdown List");
        _list.Transform.SetParent(Transform, false);
        RectTransform listRect = _list.AddComponent<RectTransform>();
        // Spans the control's width and hangs down from its bottom edge; five options with rows of
        // 40 units make it 200 units high.
        listRect.SetLayout(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, rowHeight * options.Count));
        Canvas listCanvas = _list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        _list.AddComponent<Image>().Color = listColor;
        // With no caption label to copy from, the text is half the row height: 20 for a row of 40.
        float fontSize = captionText.IsPresent() ? captionText!.FontSize : rowHeight * 0.5f;
        for (int i = 0; i < options.Count; i++)
        {
            AddItem(listRect, i, rowHeight, fontSize);
        }
    }

    public void Hide()
    {
        if (_list.IsPresent())
        {
            Destroy(_list);
        }
        if (_catcher.IsPresent())
        {
            Destroy(_catcher);
        }
        // Cleared at once, so IsExpanded is false as soon as this returns, whenever the destroyed
        // objects actually go away.
        _list = null;
        _catcher = null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The index set as a setting may not fit the options, so it is clamped here and the
        // caption filled in, without an event.
        Set(value, notify: false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The list and the screen-wide catcher must not outlast the enabled control, and enabling
        // it again starts with the list closed.
        Hide();
    }

    private void AddItem(RectTransform list, int index, float rowHeight, float fontSize)
    {
        var item = new GameObject("Item " + index + ": " + options[index].text);
        item.Transform.SetParent(list.Transform, false);
        RectTransform itemRect = item.AddComponent<RectTransform>();
        // Rows are placed downwards from the list's top edge: with a height of 40, the row at
        // index 2 starts at -80.
        itemRect.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -rowHeight * index), new Vector2(0f, rowHeight));
        item.AddComponent<Image>().Color = index == value ? new Vector4(0.85f, 0.9f, 1f, 1f) : Vector4.One;
        // The lambda captures this call's own index parameter; capturing the loop variable in Show
        // instead would give every entry the final count.
        item.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
        var caption = new GameObject("Label");
        caption.Transform.SetParent(item.Transform, false);
        caption.AddComponent<RectTransform>().Stretch(left: 10f, right: 10f);
        Label label = caption.AddComponent<Label>();
        label.Text = options[index].text;
        label.FontSize = fontSize;
        label.Color = itemTextColor;
        label.Alignment = TextAlignment.MiddleLeft;
        label.Wrap = false;
    }

    private void Choose(int index)
    {
        // Closing comes first, so a listener of OnValueChanged finds the control collapsed and can
        // open it again without this call closing the new list.
        Hide();
        Value = index;
    }

    private void Set(int index, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is handled apart
        // because Math.Clamp throws when the maximum, here -1, is below the minimum.
        int clamped = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        bool changed = clamped != value;
        value = clamped;
        RefreshShownValue();
        // The comparison used the clamped index, so asking for 7 when 2 is already the last and
        // chosen option raises nothing. Value and caption are updated by now, so listeners read
        // the new choice.
        if (changed && notify)
        {
            onValueChanged.Invoke(clamped);
        }
    }
}
