/*
 * Drives the interactive controls through a UiScene, either by setting their properties directly
 * or by scripting the pointer and keyboard as a player would. Each test builds its own scene and
 * canvas, adds the controls under test, and disposes the scene when it ends, so no state passes
 * between tests. Scripted presses, moves and typing take effect when scene.Frame() runs, while Tap
 * needs no Frame after it. Positions are chosen so that expected values follow from each control's
 * rectangle, with ImageAt placing an image by its centre.
 */
using System.Numerics;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// All four listeners bump one counter, so a zero after the silent setters covers the four
    /// controls at once. The second round assigns a value different from the silent one each time
    /// (true to false, 0.5 to 0.25, 2 to 0, "hello" to "bye"), which makes every assignment a real
    /// change and brings the total to 4.
    /// </summary>
    [Fact]
    public void Set_without_notify_raises_nothing_but_changes_the_value()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        int events = 0;
        var toggle = UiScene.With<Toggle>(UiScene.Rect(canvas, "t", 0, 0, 10, 10));
        toggle.onValueChanged.AddListener(_ => events++);
        var slider = UiScene.With<Slider>(UiScene.Rect(canvas, "s", 0, 0, 10, 10));
        slider.onValueChanged.AddListener(_ => events++);
        var dropdown = UiScene.With<Dropdown>(UiScene.Rect(canvas, "d", 0, 0, 10, 10));
        // Three options make index 2, set below, the last valid choice.
        dropdown.AddOptions(new[] { "a", "b", "c" });
        dropdown.onValueChanged.AddListener(_ => events++);
        var input = UiScene.With<InputField>(UiScene.Rect(canvas, "i", 0, 0, 10, 10));
        input.onValueChanged.AddListener(_ => events++);

        toggle.SetIsOnWithoutNotify(true);
        slider.SetValueWithoutNotify(0.5f);
        dropdown.SetValueWithoutNotify(2);
        input.SetTextWithoutNotify("hello");
        Assert.Equal(0, events);
        Assert.Equal((true, 0.5f, 2, "hello"), (toggle.isOn, slider.value, dropdown.value, input.text));

        toggle.isOn = false;
        slider.value = 0.25f;
        dropdown.value = 0;
        input.text = "bye";
        Assert.Equal(4, events);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_unless_switch_off_is_allowed()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var group = UiScene.With<ToggleGroup>(UiScene.Rect(canvas, "g", 0, 0, 10, 10));
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiScene.With<Toggle>(UiScene.Rect(group, "t" + i, 0, 0, 10, 10));
            t.group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        foreach (var t in toggles)
        {
            t.onValueChanged.AddListener(v => changes.Add($"{t.name}={v}"));
        }

        // Turning t2 on makes the group turn t0 off, and t0 reports its change first: the log
        // reads t0=False before t2=True.
        toggles[0].isOn = true;
        toggles[2].isOn = true;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        Assert.Equal(new[] { "t0=True", "t0=False", "t2=True" }, changes);

        // The group refuses to lose its only active toggle, so the assignment leaves isOn at true.
        toggles[2].isOn = false;
        Assert.True(toggles[2].isOn);
        Assert.Same(toggles[2], group.GetFirstActiveToggle());

        group.allowSwitchOff = true;
        toggles[2].isOn = false;
        Assert.False(group.AnyTogglesOn());

        // SetAllTogglesOff is not bound by allowSwitchOff: it clears t1 even though switching it
        // off singly would be refused at this point.
        toggles[1].isOn = true;
        group.allowSwitchOff = false;
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The rows cover a value that passes unchanged, one rounded to a whole number (3.6 to 4), one
    /// above the range (12 to 10) and one below it (1 to 5).
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(5f, 10f, false, 1f, 5f)]
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float input, float expected)
    {
        using var scene = new UiScene();
        var slider = UiScene.With<Slider>(UiScene.Rect(scene.Canvas(), "s", 0, 0, 10, 10));
        // Range and rounding are in place before the value is assigned, so the assignment meets
        // the final limits.
        slider.maxValue = max;
        slider.minValue = min;
        slider.wholeNumbers = whole;
        slider.value = input;
        Assert.Equal(expected, slider.value, 4);
    }

    [Fact]
    public void Slider_follows_the_pointer_along_its_direction()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        // Centred on x 300 and 200 wide, the slider covers x 200 to 400. A tap at 250 is 50/200
        // along it, a quarter, which a maximum of 100 turns into 25.
        var image = UiScene.ImageAt(canvas, "slider", 300, 100, 200, 20);
        var slider = image.gameObject.AddComponent<Slider>();
        slider.maxValue = 100;
        scene.Tap(250, 100);
        Assert.Equal(25f, slider.value, 3);
        // The same point is now measured from the right edge: (400 - 250) / 200 gives 75.
        slider.direction = Slider.SliderDirection.RightToLeft;
        scene.Tap(250, 100);
        Assert.Equal(75f, slider.value, 3);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        using var scene = new UiScene();
        var image = UiScene.ImageAt(scene.Canvas(), "b", 100, 100, 100, 100);
        var button = image.gameObject.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        // Without a fade the tint reaches its final colour by the next check; with one, the exact
        // comparisons below could meet a blend of two colours.
        colors.fadeDuration = 0f;
        colors.pressedColor = Color.red;
        colors.highlightedColor = Color.green;
        colors.disabledColor = Color.blue;
        button.colors = colors;
        button.targetGraphic = image;
        scene.Pointer.MoveTo(100, 100);
        scene.Frame();
        Assert.Equal(Color.green, image.tintColor);
        scene.Pointer.Press();
        scene.Frame();
        Assert.Equal(Color.red, image.tintColor);
        // The pointer still rests on the button after the release, so it returns to the
        // highlighted colour.
        scene.Pointer.Release();
        scene.Frame();
        Assert.Equal(Color.green, image.tintColor);
        // No frame runs before the checks: a change of interactable must update state and tint at
        // once.
        button.interactable = false;
        Assert.Equal(Color.blue, image.tintColor);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_a_chosen_option_closes_it()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var image = UiScene.ImageAt(canvas, "d", 500, 500, 200, 40);
        var dropdown = image.gameObject.AddComponent<Dropdown>();
        var caption = UiScene.With<Text>(UiScene.Rect(image, "caption", 100, 20, 200, 40));
        dropdown.captionText = caption;
        dropdown.AddOptions(new[] { "one", "two", "three" });
        // Nullable, so that an event that never came is told apart from a choice of index 0.
        int? chosen = null;
        dropdown.onValueChanged.AddListener(v => chosen = v);
        // The control covers y 480 to 520, which puts the first item at y 440 to 480 and the
        // second at 400 to 440. The second tap lands at y 420, inside the second item, hence index
        // 1 and "two".
        scene.Tap(500, 500);
        Assert.True(dropdown.IsExpanded);
        // The list hangs below the control: items 40 high from y = 480 downward.
        scene.Tap(500, 480 - 40 - 20);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, chosen);
        Assert.Equal("two", caption.text);
    }

    /// <summary>
    /// The final newline ends the edit and is not stored. In the first row \b deletes the "c"; the
    /// integer row keeps only the leading minus and the digits; the decimal row keeps the first
    /// point and drops the second, the letter and the late minus. A limit of 0 means no limit,
    /// while 3 cuts "abcdef" to "abc".
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "ab<b>c\b!\n", "ab<b>!")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a-3.4\n", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.2.3x-\n", "1.23")]
    [InlineData(InputField.ContentType.Standard, 3, "abcdef\n", "abc")]
    public void Input_field_takes_typed_text_when_focused(InputField.ContentType type, int limit, string typed, string expected)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var image = UiScene.ImageAt(canvas, "field", 100, 100, 200, 40);
        var field = image.gameObject.AddComponent<InputField>();
        var label = UiScene.With<Text>(UiScene.Rect(image, "label", 100, 20, 200, 40));
        field.textComponent = label;
        field.contentType = type;
        field.characterLimit = limit;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        // This frame uses up the keys while the field has no focus, so none of them may turn up in
        // the text typed later.
        scene.Keyboard.Type("ignored");
        scene.Frame();
        Assert.Equal("", field.text);

        scene.Tap(100, 100);
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, scene.Events.currentSelectedGameObject);
        scene.Keyboard.Type(typed);
        scene.Frame();
        Assert.Equal(expected, field.text);
        // The newline took the focus away within the same frame, and onEndEdit fired exactly once
        // with the final text.
        Assert.False(field.isFocused);
        Assert.Equal(new[] { expected }, ended);
        // Shown literally: the label's markup is escaped.
        Assert.Equal(expected, label.document.PlainText);
    }

    [Fact]
    public void Input_field_edits_at_the_caret_and_ends_the_edit_when_deselected()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var field = UiScene.ImageAt(canvas, "field", 100, 100, 200, 40).gameObject.AddComponent<InputField>();
        UiScene.ImageAt(canvas, "elsewhere", 800, 100, 100, 100);
        field.text = "acd";
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        scene.Tap(100, 100);
        scene.Keyboard.Press(UIKey.Home);
        scene.Frame();
        // Home left the caret at 0, and Right must be handled before the "b" queued in the same
        // frame. The letter then lands between "a" and "c" and the caret ends at 2; the other
        // order would give "bacd".
        scene.Keyboard.Press(UIKey.Right);
        scene.Keyboard.Type("b");
        scene.Frame();
        Assert.Equal("abcd", field.text);
        Assert.Equal(2, field.caretPosition);
        // The image there holds no control, so the tap clears the selection, and losing the
        // selection ends the edit.
        scene.Tap(800, 100);
        Assert.False(field.isFocused);
        Assert.Null(scene.Events.currentSelectedGameObject);
        Assert.Equal(new[] { "abcd" }, ended);
    }

    [Fact]
    public void Scroll_view_drag_moves_content_clamped_to_the_viewport()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var view = UiScene.ImageAt(canvas, "view", 200, 200, 200, 200);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiScene.Rect(view, "content", 0, 0, 200, 600);
        // Anchor and pivot both sit at the top left, so an anchored Y of 0 shows the top of the
        // content and a growing Y scrolls down. With 600 units of content in a 200 high view, the
        // scrollable range is 400.
        content.anchorMin = content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        scroll.content = content;
        scroll.horizontal = false;
        // Clamping without inertia makes the position after each frame depend on the pointer
        // alone, so it can be checked exactly.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        scene.Pointer.MoveTo(200, 200);
        scene.Pointer.Press();
        scene.Frame();
        // The content follows the full 200 units, with nothing lost to the drag threshold: 1 -
        // 200/400 gives 0.5.
        scene.Pointer.MoveTo(200, 400);
        scene.Frame();
        Assert.Equal(200f, content.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        // The pointer is now 700 above the press point, but the content stops at the range's end,
        // 400, where the normalized position is 0.
        scene.Pointer.MoveTo(200, 900);
        scene.Frame();
        scene.Pointer.Release();
        scene.Frame();
        Assert.Equal(400f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Setting the normalized position moves the content at once, without a frame.
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }
}
