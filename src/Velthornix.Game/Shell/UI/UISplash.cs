using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>One picture of the loading screen; a template is copied for each showing and the copy destroyed on hide.</summary>
public class UISplash : UIObject
{
    /// <summary>The picture (on the same object).</summary>
    public Image? image;

    /// <summary>No per-frame work: the splash only fades.</summary>
    public override void OnAnimation(float progress)
    {
    }

    /// <summary>
    /// A copy of this template under <paramref name="parent"/>: a full-screen rectangle with the same picture and
    /// a transparent canvas group, inactive until shown.
    /// </summary>
    public UISplash CreateCopy(Transform parent)
    {
        GameObject go;
        using (EngineWorld.Current.SuspendActivation())
        {
            go = Build(parent);
        }
        EngineWorld.Current.ActivateTree(go);
        return go.GetComponent<UISplash>()!;
    }

    private GameObject Build(Transform parent)
    {
        var go = new GameObject(gameObject.name);
        go.transform.SetParent(parent, false);
        var rect = RectTransform.Of(go);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        Image? picture = null;
        if (image is not null)
        {
            picture = go.AddComponent<Image>();
            picture.sprite = image.sprite;
            picture.spriteName = image.spriteName;
            picture.color = image.color;
            picture.type = image.type;
            picture.preserveAspect = image.preserveAspect;
            picture.raycastTarget = false;
        }
        var copy = go.AddComponent<UISplash>();
        copy.canvasGroup = group;
        copy.image = picture;
        return go;
    }
}
