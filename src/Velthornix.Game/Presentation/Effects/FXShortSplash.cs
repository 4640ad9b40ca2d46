using System.Collections;
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A short splash: for 0.03 seconds a random texture, scale and turn about its own z axis.</summary>
public class FXShortSplash : Behaviour, IFX
{
    /// <summary>The splash textures.</summary>
    public Texture2D[] textures = [];

    /// <summary>The splash's renderer.</summary>
    public MeshRenderer? mRenderer;

    /// <summary>The local scale at creation.</summary>
    public Vector3 initScale;

    /// <summary>Starts the splash.</summary>
    public void Play(int inputModuleId)
    {
        if (isActiveAndEnabled)
        {
            StartCoroutine(Splash());
        }
    }

    /// <summary>Hides the splash.</summary>
    public void Stop() => Hide();

    /// <summary>Shows the renderer.</summary>
    public void Show()
    {
        if (mRenderer)
        {
            mRenderer!.enabled = true;
        }
    }

    /// <summary>Hides the renderer.</summary>
    public void Hide()
    {
        if (mRenderer)
        {
            mRenderer!.enabled = false;
        }
    }

    /// <summary>Finds the renderer and records the scale.</summary>
    protected override void Awake()
    {
        if (mRenderer == null)
        {
            mRenderer = GetComponent<MeshRenderer>();
        }
        initScale = transform.localScale;
    }

    private IEnumerator Splash()
    {
        transform.localScale = initScale * Effects.Range(0.7f, 1.2f);
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Effects.Range(0f, 360f) * MathF.PI / 180f);
        var material = mRenderer ? mRenderer!.sharedMaterial : null;
        if (material is not null && textures.Length > 0)
        {
            material.mainTextureName = textures[Effects.Random.Next(textures.Length)].name;
        }
        Show();
        yield return new WaitForSeconds(0.03f);
        Hide();
        if (material is not null)
        {
            material.mainTextureName = null;
        }
    }
}
