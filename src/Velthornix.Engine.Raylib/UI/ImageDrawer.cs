using System.Numerics;
using Velthornix.Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RaylibColor = Raylib_cs.Color;
using RaylibRectangle = Raylib_cs.Rectangle;
using RaylibTexture = Raylib_cs.Texture2D;
using Sprite = Velthornix.Engine.Assets.Sprite;
using EngineTexture = Velthornix.Engine.Assets.Texture2D;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// Draws images: a plain colour or a sprite, stretched (simple), nine-sliced, or filled horizontally, vertically or
/// radially (a triangle fan from the sweep's centre).
/// </summary>
/// <remarks>
/// Nine-slice borders are in canvas units on the image and, with a sprite, the same number of the sprite's pixels:
/// the corners keep their size, the edges stretch along one axis and the centre along both. Borders wider than the
/// rectangle shrink in proportion. A sliced image without a sprite and without its centre draws a frame.
/// </remarks>
internal sealed class ImageDrawer(SpriteTextures textures)
{
    private const int RlQuads = 0x0007;

    private readonly Vector2[] _fan = new Vector2[RadialFill.MaxPoints];

    public void Draw(Image image, in CanvasSpace space)
    {
        var color = image.GetDrawColor();
        if (color.a <= 0f)
        {
            return;
        }
        var tint = RaylibRenderer.ToColor(color);
        Rect rect = image.rectTransform.GetWorldRect();
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }
        bool hasTexture = TryGetSource(image.sprite, out var texture, out var source);
        switch (image.type)
        {
            case ImageType.Sliced:
                DrawSliced(image, rect, space, hasTexture, texture, source, tint);
                break;
            case ImageType.Filled when image.fillMethod is FillMethod.Horizontal or FillMethod.Vertical:
                DrawLinearFill(image, rect, space, hasTexture, texture, source, tint);
                break;
            case ImageType.Filled:
                DrawRadialFill(image, rect, space, hasTexture, texture, source, tint);
                break;
            default:
                if (image.preserveAspect && hasTexture)
                {
                    rect = Fit(rect, source.Width / source.Height);
                }
                DrawQuad(space.ToScreen(rect), hasTexture, texture, source, tint);
                break;
        }
    }

    /// <summary>The uploaded texture and the source rectangle (window library convention: from the top left).</summary>
    private bool TryGetSource(object? sprite, out RaylibTexture texture, out RaylibRectangle source)
    {
        texture = default;
        source = default;
        EngineTexture? engineTexture;
        System.Drawing.RectangleF rect;
        switch (sprite)
        {
            case Sprite s when !s.IsDestroyed && !s.texture.IsDestroyed:
                engineTexture = s.texture;
                rect = s.rect;
                break;
            case EngineTexture t when !t.IsDestroyed:
                engineTexture = t;
                rect = new System.Drawing.RectangleF(0, 0, t.width, t.height);
                break;
            default:
                return false;
        }
        if (!textures.TryGet(engineTexture, out texture))
        {
            return false;
        }
        // Sprite rectangles count from the bottom of the texture, the window library's from the top.
        source = new RaylibRectangle(rect.X, texture.Height - rect.Y - rect.Height, rect.Width, rect.Height);
        return true;
    }

    private static Rect Fit(Rect rect, float aspect)
    {
        if (!(aspect > 0f))
        {
            return rect;
        }
        float w = rect.width, h = rect.height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }
        return new Rect(rect.center.X - w * 0.5f, rect.center.Y - h * 0.5f, w, h);
    }

    private static void DrawQuad(RaylibRectangle dest, bool hasTexture, RaylibTexture texture, RaylibRectangle source, RaylibColor tint)
    {
        if (dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }
        if (hasTexture)
        {
            RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        }
        else
        {
            RL.DrawRectangleRec(dest, tint);
        }
    }

    private static void DrawLinearFill(Image image, Rect rect, in CanvasSpace space, bool hasTexture, RaylibTexture texture, RaylibRectangle source, RaylibColor tint)
    {
        Rect visible = image.GetVisibleRect();
        if (visible.width <= 0f || visible.height <= 0f)
        {
            return;
        }
        if (hasTexture)
        {
            // The same fraction of the sprite as of the rectangle; source Y runs down, canvas Y up.
            float u0 = (visible.xMin - rect.xMin) / rect.width, u1 = (visible.xMax - rect.xMin) / rect.width;
            float v0 = (rect.yMax - visible.yMax) / rect.height, v1 = (rect.yMax - visible.yMin) / rect.height;
            source = new RaylibRectangle(source.X + source.Width * u0, source.Y + source.Height * v0, source.Width * (u1 - u0), source.Height * (v1 - v0));
        }
        DrawQuad(space.ToScreen(visible), hasTexture, texture, source, tint);
    }

    private void DrawRadialFill(Image image, Rect rect, in CanvasSpace space, bool hasTexture, RaylibTexture texture, RaylibRectangle source, RaylibColor tint)
    {
        if (!image.TryGetRadialSweep(out Vector2 center, out float start, out float sweep))
        {
            return;
        }
        int n = RadialFill.Outline(rect, center, start, sweep, _fan);
        if (n < 2)
        {
            return;
        }
        Vector2 c = space.ToScreen(center);
        if (!hasTexture)
        {
            for (int i = 0; i + 1 < n; i++)
            {
                RL.DrawTriangle(c, space.ToScreen(_fan[i]), space.ToScreen(_fan[i + 1]), tint);
            }
            return;
        }
        // Each triangle as a quad with its last corner repeated: quads are the batch's mode for textured 2D drawing,
        // and switching the batch to another mode would drop the texture.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(center, rect, space, texture, source);
            Vertex(_fan[i], rect, space, texture, source);
            Vertex(_fan[i + 1], rect, space, texture, source);
            Vertex(_fan[i + 1], rect, space, texture, source);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect rect, in CanvasSpace space, RaylibTexture texture, RaylibRectangle source)
    {
        float u = (p.X - rect.xMin) / rect.width;
        float v = (rect.yMax - p.Y) / rect.height;
        Rlgl.TexCoord2f((source.X + source.Width * u) / texture.Width, (source.Y + source.Height * v) / texture.Height);
        Vector2 s = space.ToScreen(p);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private static void DrawSliced(Image image, Rect rect, in CanvasSpace space, bool hasTexture, RaylibTexture texture, RaylibRectangle source, RaylibColor tint)
    {
        Vector4 b = Vector4.Max(image.border, Vector4.Zero);
        if (b == Vector4.Zero)
        {
            if (image.fillCenter)
            {
                DrawQuad(space.ToScreen(rect), hasTexture, texture, source, tint);
            }
            return;
        }
        // Source borders in sprite pixels, no wider than the sprite.
        float sl = b.X, sb = b.Y, sr = b.Z, st = b.W;
        if (hasTexture)
        {
            Shrink(ref sl, ref sr, source.Width);
            Shrink(ref sb, ref st, source.Height);
        }
        // Destination borders in canvas units, no wider than the rectangle.
        float dl = b.X, db = b.Y, dr = b.Z, dt = b.W;
        Shrink(ref dl, ref dr, rect.width);
        Shrink(ref db, ref dt, rect.height);

        Span<float> dx = [rect.xMin, rect.xMin + dl, rect.xMax - dr, rect.xMax];
        // Rows from the top, to match the source's downward Y.
        Span<float> dy = [rect.yMax, rect.yMax - dt, rect.yMin + db, rect.yMin];
        Span<float> sx = [source.X, source.X + sl, source.X + source.Width - sr, source.X + source.Width];
        Span<float> sy = [source.Y, source.Y + st, source.Y + source.Height - sb, source.Y + source.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !image.fillCenter)
                {
                    continue;
                }
                var part = Rect.MinMaxRect(dx[col], dy[row + 1], dx[col + 1], dy[row]);
                if (part.width <= 0f || part.height <= 0f)
                {
                    continue;
                }
                var src = new RaylibRectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                DrawQuad(space.ToScreen(part), hasTexture, texture, src, tint);
            }
        }
    }

    private static void Shrink(ref float a, ref float b, float size)
    {
        float sum = a + b;
        if (sum > size && sum > 0f)
        {
            float k = size / sum;
            a *= k;
            b *= k;
        }
    }
}
