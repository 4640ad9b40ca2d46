using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.UI;

/// <summary>
/// A choice of one option from a list: a click opens the list above everything else on the canvas, a click on
/// an option selects it and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _list;

    /// <summary>One option: its text and an optional picture for the drawing layer.</summary>
    public sealed class OptionData
    {
        /// <summary>An option with a text.</summary>
        public OptionData(string text, object? image = null)
        {
            this.text = text;
            this.image = image;
        }

        /// <summary>The text.</summary>
        public string text { get; set; }

        /// <summary>The picture, or null.</summary>
        public object? image { get; set; }
    }

    /// <summary>The options, in order. Call <see cref="RefreshShownValue"/> after changing them directly.</summary>
    public List<OptionData> options { get; } = new();

    /// <summary>The label that shows the chosen option's text.</summary>
    public Text? captionText { get; set; }

    /// <summary>Raised with the new index whenever it changes through <see cref="value"/> or a choice.</summary>
    public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>The index of the chosen option (clamped to the options; 0 with none).</summary>
    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>The open list's object, or null.</summary>
    public GameObject? listObject => IsExpanded ? _list : null;

    /// <summary>Sets the index without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    /// <summary>Appends options with these texts.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
        {
            options.Add(new OptionData(t));
        }
        RefreshShownValue();
    }

    /// <summary>Removes every option.</summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText is not null)
        {
            captionText.text = _value < options.Count ? options[_value].text : "";
        }
    }

    private void Set(int input, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value)
        {
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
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

    /// <summary>Opens the list below the control, as the last child of the canvas so it covers everything else.</summary>
    public void Show()
    {
        if (IsExpanded)
        {
            return;
        }
        var own = RectTransform.Of(gameObject);
        var canvas = own.canvas;
        if (canvas is null)
        {
            return;
        }
        Rect r = own.GetWorldRect();
        _list = new GameObject("Dropdown List");
        _list.transform.SetParent(canvas.transform, false);
        var listRect = RectTransform.Of(_list);
        listRect.anchorMin = Vector2.Zero;
        listRect.anchorMax = Vector2.Zero;
        listRect.pivot = new Vector2(0f, 1f);
        listRect.anchoredPosition = new Vector2(r.xMin, r.yMin);
        listRect.sizeDelta = new Vector2(r.width, r.height * options.Count);
        _list.AddComponent<Image>().color = Maths.Color.black.WithAlpha(0.8f);
        var layout = _list.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = true;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = new GameObject("Item " + i);
            item.transform.SetParent(_list.transform, false);
            var image = item.AddComponent<Image>();
            var button = item.AddComponent<Button>();
            button.targetGraphic = image;
            button.onClick.AddListener(() => Choose(index));
            var label = new GameObject("Item Label");
            label.transform.SetParent(item.transform, false);
            var labelRect = RectTransform.Of(label);
            labelRect.anchorMin = Vector2.Zero;
            labelRect.anchorMax = Vector2.One;
            labelRect.sizeDelta = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.raycastTarget = false;
            text.supportRichText = false;
            text.text = options[i].text;
            if (captionText is not null)
            {
                text.font = captionText.font;
                text.fontSize = captionText.fontSize;
                text.color = captionText.color;
            }
            text.alignment = TextAnchor.MiddleLeft;
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed)
        {
            EngineObject.DestroyImmediate(_list);
        }
        _list = null;
    }

    private void Choose(int index)
    {
        value = index;
        Hide();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
