/*
 * Checks how a material's named properties change the way a RawImage is drawn, and how Material
 * stores and copies them. The image reads its material whenever it is asked, so later changes to
 * the material show without assigning it again.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.Rendering;

public sealed class RawImageTests
{
    [Fact]
    public void TheMaterialsNamedPropertiesTintAndShiftTheImage()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("dirt").AddComponent<RawImage>();
        image.color = new Color(1f, 1f, 1f, 0.5f);
        // Without a material both colours are the same.
        Assert.Equal(image.GetDrawColor(), image.GetMaterialDrawColor());

        var material = new Material { shader = "ui" };
        image.material = material;
        material.SetColor(RawImage.TintColorProperty, new Color(0.5f, 0.25f, 1f, 1f));
        material.SetVector(RawImage.PositionProperty, new Vector4(0.25f, -0.5f, 0f, 0f));

        var c = image.GetMaterialDrawColor();
        // The tint multiplies the image colour channel by channel; alpha is 0.5 × 1.
        Assert.Equal((0.5f, 0.25f, 0.5f), (c.r, c.g, c.a));
        var uv = image.GetDrawnUvRect();
        // The position is subtracted from the rectangle's origin: 0 − 0.25 and 0 − (−0.5).
        Assert.Equal((-0.25f, 0.5f), (uv.x, uv.y));
        Assert.False(image.IsAdditive);

        material.shader = RawImage.AdditiveShader; // swapped by name
        Assert.True(image.IsAdditive);

        material.SetVector(RawImage.PositionProperty, new Vector4(float.NaN, 0f, 0f, 0f));
        // A shift that is not finite counts as none.
        Assert.Equal(0f, image.GetDrawnUvRect().x);
    }

    [Fact]
    public void AMaterialCopyIsIndependentOfItsSource()
    {
        var source = new Material(Color.red, "trail") { shader = "additive", transparent = true };
        source.SetFloat("_Activation", 0.5f);
        source.mainTextureOffset = new Vector2(0.25f, 0f);
        var copy = new Material(source);
        // Changing the copy must leave the source alone, which fails if the two share their
        // property storage.
        copy.SetFloat("_Activation", 1f);
        copy.mainTextureOffset = Vector2.Zero;

        Assert.Equal(0.5f, source.GetFloat("_Activation"));
        Assert.Equal(new Vector2(0.25f, 0f), source.mainTextureOffset);
        Assert.Equal(("additive", true, Color.red), (copy.shader, copy.transparent, copy.color));
    }

    [Fact]
    public void TheColourAndEmissionAreNamedColoursToo()
    {
        var m = new Material(Color.white);
        m.SetColor(Material.EmissionColorProperty, Color.cyan); // what the lit shader adds
        m.SetColor(Material.ColorProperty, Color.red);
        Assert.Equal((Color.red, Color.cyan), (m.color, m.emission));
        Assert.Equal(Color.cyan, m.GetColor(Material.EmissionColorProperty));
        Assert.True(m.HasProperty(Material.EmissionColorProperty));
        // These two names lead to the color and emission members, so no second value that could
        // disagree is kept among the named colours.
        Assert.Empty(m.colors);
    }
}
