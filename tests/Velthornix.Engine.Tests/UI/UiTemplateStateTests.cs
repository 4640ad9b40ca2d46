/*
 * Checks that instantiating an interface object carries over the state of its components and of
 * its child. One panel gets a text, a canvas group, a layout group and a child image, and is then
 * copied under the same canvas. The components of the copy are fetched anew and compared with the
 * source or with the values set on it.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

/// <summary>Interface state survives a copy: templates and instantiation use the same field plan.</summary>
public sealed class UiTemplateStateTests
{
    [Fact]
    public void A_copied_interface_keeps_its_rectangles_texts_images_groups_and_layout_settings()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var rt = UiScene.Rect(canvas, "panel", 120, 80, 300, 40);
        rt.pivot = new Vector2(0f, 1f);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "07:50";
        text.fontSize = 38;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.red;
        text.raycastTarget = false;
        var child = UiScene.ImageAt(rt, "bar", 0, 0, 64, 5);
        child.type = ImageType.Filled;
        child.fillMethod = FillMethod.Horizontal;
        child.fillAmount = 0.25f;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        group.blocksRaycasts = false;
        rt.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 7f;

        // No frame runs between building and copying, so the copy is taken from the values as set
        // here.
        var copy = EngineObject.Instantiate(rt.gameObject, canvas.transform, false);
        var crt = copy.GetComponent<RectTransform>()!;
        var ctext = copy.GetComponent<Text>()!;
        // The bar is the panel's one child, so index 0 reaches its counterpart and shows that the
        // copy includes the hierarchy.
        var cbar = copy.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        var cgroup = copy.GetComponent<CanvasGroup>()!;

        // Tuples compare element by element, so one differing value fails the whole group.
        Assert.Equal((rt.anchoredPosition, rt.sizeDelta, rt.pivot, rt.anchorMin), (crt.anchoredPosition, crt.sizeDelta, crt.pivot, crt.anchorMin));
        Assert.Equal(("07:50", 38, TextAnchor.MiddleCenter, Color.red, false), (ctext.text, ctext.fontSize, ctext.alignment, ctext.color, ctext.raycastTarget));
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 0.25f), (cbar.type, cbar.fillMethod, cbar.fillAmount));
        Assert.Equal((0.5f, false), (cgroup.alpha, cgroup.blocksRaycasts));
        Assert.Equal(7f, copy.GetComponent<HorizontalLayoutGroup>()!.spacing);
    }
}
