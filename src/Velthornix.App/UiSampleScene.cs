using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Scenes;

namespace Velthornix.App;

/// <summary>
/// A check scene for the interface drawing (opened with <c>--scene ui-sample</c>): the first scene with a
/// two-button dialog over it, one English and one Russian line. The windowed tests read its layout from the
/// constants here.
/// </summary>
internal static class UiSampleScene
{
    public const string SceneName = "ui-sample";

    /// <summary>The panel's size in reference units (1920x1080), centred.</summary>
    public static readonly Vector2 PanelSize = new(800f, 400f);

    public static readonly Color PanelColor = new(0.10f, 0.16f, 0.30f, 1f);
    public static readonly Color EdgeColor = new(0.55f, 0.80f, 1f, 1f);
    public static readonly Color ButtonColor = new(0.70f, 0.22f, 0.12f, 1f);
    public static readonly Color GaugeColor = new(0.10f, 0.85f, 0.25f, 1f);
    public static readonly Color ClippedColor = new(0.90f, 0.10f, 0.85f, 1f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    private static void Build(Scene scene)
    {
        FirstSceneBuilder.Build(scene);

        var canvasObject = new GameObject("Dialog Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;

        var panel = Child(canvasObject, "Panel", Vector2.Zero, PanelSize);
        panel.AddComponent<Image>().color = PanelColor;
        var edge = Child(panel, "Edge", Vector2.Zero, PanelSize).AddComponent<Image>();
        edge.type = ImageType.Sliced;
        edge.fillCenter = false;
        edge.border = new Vector4(3f, 3f, 3f, 3f);
        edge.color = EdgeColor;
        edge.raycastTarget = false;

        Label(panel, "English", new Vector2(0f, 110f), "Connection lost", 52, FontStyle.Bold);
        Label(panel, "Russian", new Vector2(0f, 30f), "Соединение потеряно", 46, FontStyle.Normal);
        Button(panel, "Retry", new Vector2(-180f, -110f), "RETRY");
        Button(panel, "Cancel", new Vector2(180f, -110f), "CANCEL");

        // Below the dialog: a quarter of a radial gauge (clockwise from the top: the upper-right quarter), an
        // oversized image clipped by a rectangle mask, and a line of rich text.
        var gauge = Child(canvasObject, "Gauge", new Vector2(-700f, -380f), new Vector2(160f, 160f)).AddComponent<Image>();
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.fillOrigin = (int)Origin360.Top;
        gauge.fillClockwise = true;
        gauge.fillAmount = 0.25f;
        gauge.color = GaugeColor;

        var window = Child(canvasObject, "Mask", new Vector2(700f, -380f), new Vector2(200f, 100f));
        window.AddComponent<RectMask2D>();
        Child(window, "Clipped", Vector2.Zero, new Vector2(400f, 400f)).AddComponent<Image>().color = ClippedColor;

        var rich = Label(canvasObject, "Rich", new Vector2(0f, -380f), "<color=#FFD040>Gold</color> <b>bold</b> <i>italic</i> <size=30>small</size>", 40, FontStyle.Normal);
        rich.rectTransform.sizeDelta = new Vector2(900f, 60f);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    private static Text Label(GameObject parent, string name, Vector2 position, string text, int size, FontStyle style)
    {
        var label = Child(parent, name, position, new Vector2(PanelSize.X - 40f, size * 1.4f)).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        return label;
    }

    private static void Button(GameObject parent, string name, Vector2 position, string caption)
    {
        var go = Child(parent, name, position, new Vector2(300f, 90f));
        var image = go.AddComponent<Image>();
        image.color = ButtonColor;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label(go, "Label", Vector2.Zero, caption, 38, FontStyle.Bold);
        RectTransform.Of(label.gameObject).sizeDelta = new Vector2(300f, 90f);
    }
}
