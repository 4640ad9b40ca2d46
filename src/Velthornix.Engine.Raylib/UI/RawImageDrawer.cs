/*
 * Draws one textured quad per call by writing its vertices straight to the render batch, with the
 * canvas rectangle turned to pixels by the given space and the texture looked up in the shared
 * sprite textures. The batch is flushed on both sides of the quad, so its blend mode touches no
 * other drawing.
 */
using Raylib_cs;
using Velthornix.Engine.UI;
using RL = Raylib_cs.Raylib;
using Rect = Velthornix.Engine.UI.Rect;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>Draws raw images: their texture's <see cref="RawImage.GetDrawnUvRect"/> over the rectangle, repeated past its edges, tinted, blended or added.</summary>
internal sealed class RawImageDrawer(SpriteTextures textures)
{
    private const int RlQuads = 0x0007;

    public void Draw(RawImage image, in CanvasSpace space)
    {
        var color = image.GetMaterialDrawColor();
        if (color.a <= 0f && !image.IsAdditive)
        {
            return;
        }
        Rect rect = image.rectTransform.GetWorldRect();
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }
        var tint = RaylibRenderer.ToColor(color);
        // The library's default texture is a single white pixel, so a missing, destroyed or
        // undecodable texture leaves a plain rectangle in the tint.
        uint id = Rlgl.GetTextureIdDefault();
        if (image.texture is { IsDestroyed: false } t && textures.TryGet(t, out var gpu))
        {
            id = gpu.Id;
        }
        // With y 0 and height 0.25, v runs from 0.75 to 1, the lowest quarter of the picture.
        var uv = image.GetDrawnUvRect();
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(image.IsAdditive ? BlendMode.Additive : BlendMode.Alpha);
        // Y flips on the way to the screen, so a is the top left pixel corner and b the bottom
        // right.
        var a = space.ToScreen(new System.Numerics.Vector2(rect.xMin, rect.yMax));
        var b = space.ToScreen(new System.Numerics.Vector2(rect.xMax, rect.yMin));
        // Texture rows count from the top; uv rectangles from the bottom.
        float u0 = uv.x, u1 = uv.x + uv.width, v0 = 1f - (uv.y + uv.height), v1 = 1f - uv.y;
        Rlgl.SetTexture(id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Corners run counter-clockwise on screen from the top left; the reverse order would be
        // culled as a back face.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(a.X, b.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(b.X, a.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }
}
