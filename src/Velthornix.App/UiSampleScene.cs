using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Velthornix.Engine.Assets;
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
    public static readonly Color NestedColor = new(0.10f, 0.90f, 0.95f, 1f);

    /// <summary>The sprite's frame and centre colours (as bytes), its texture's unused half being white.</summary>
    public static readonly (byte R, byte G, byte B) SpriteFrame = (255, 150, 0), SpriteCentre = (0, 150, 160);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    private static void Build(Scene scene)
    {
        // The first scene's backdrop and ship, without its start-up controller and global overlays.
        ShipStandIn.BuildBackdrop();
        ShipStandIn.BuildCamera(new Vector3(0f, 2.2f, -7.5f), new Vector3(0f, 0.2f, 0f));
        ShipStandIn.BuildShip(new Color(0.62f, 0.66f, 0.72f, 1f), new Color(0.75f, 0.25f, 0.18f, 1f));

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
        // oversized image clipped by a rectangle mask with, on top, another one under a second mask shifted up and
        // right by half (only the masks' overlap, the first mask's upper-right quarter, shows it), and a line of
        // rich text.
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
        var inner = Child(window, "Inner Mask", new Vector2(100f, 50f), new Vector2(200f, 100f));
        inner.AddComponent<RectMask2D>();
        Child(inner, "Nested", Vector2.Zero, new Vector2(400f, 400f)).AddComponent<Image>().color = NestedColor;

        var rich = Label(canvasObject, "Rich", new Vector2(0f, -380f), "<color=#FFD040>Gold</color> <b>bold</b> <i>italic</i> <size=30>small</size>", 40, FontStyle.Normal);
        rich.rectTransform.sizeDelta = new Vector2(900f, 60f);

        // Above the dialog: a framed sprite from the lower half of a texture, nine-sliced (the corners keep their
        // size), and the same sprite half filled by a clockwise sweep from the top (its right half).
        var sprite = Sprite.Create(FramedTexture(), new System.Drawing.RectangleF(0, 0, 48, 48), new Vector2(0.5f, 0.5f));
        var sliced = Child(canvasObject, "Sliced", new Vector2(-700f, 330f), new Vector2(300f, 150f)).AddComponent<Image>();
        sliced.sprite = sprite;
        sliced.type = ImageType.Sliced;
        sliced.border = new Vector4(12f, 12f, 12f, 12f);
        var swept = Child(canvasObject, "Swept", new Vector2(700f, 330f), new Vector2(150f, 150f)).AddComponent<Image>();
        swept.sprite = sprite;
        swept.type = ImageType.Filled;
        swept.fillMethod = FillMethod.Radial360;
        swept.fillOrigin = (int)Origin360.Top;
        swept.fillAmount = 0.5f;
    }

    /// <summary>
    /// A 48x96 texture: the lower half a 12-pixel frame around a centre, the upper half white (so a sprite rectangle
    /// read from the wrong end shows white).
    /// </summary>
    private static Texture2D FramedTexture()
    {
        const int w = 48, h = 96, half = 48, frame = 12;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Rows are stored from the top; the sprite's rectangle counts from the bottom.
                int fromBottom = h - 1 - y;
                var c = fromBottom >= half ? ((byte)255, (byte)255, (byte)255)
                    : x < frame || x >= half - frame || fromBottom < frame || fromBottom >= half - frame ? SpriteFrame : SpriteCentre;
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.Item1, c.Item2, c.Item3, 255);
            }
        }
        var texture = Texture2D.FromPng(EncodePng(w, h, rgba));
        texture.name = "Framed";
        return texture;
    }

    private static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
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
