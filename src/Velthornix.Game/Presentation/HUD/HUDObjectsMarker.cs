using System.Collections;
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The older object marker: a body frame over the object while it is in front of the local ship, an edge arrow
/// otherwise, with its own locking and hit animations. Nothing creates it; it works when a scene places it and
/// something calls <see cref="Init"/>.
/// </summary>
public class HUDObjectsMarker : Behaviour
{
    /// <summary>The rectangle placed on the object.</summary>
    public RectTransform? rootTransform;

    /// <summary>The body frame.</summary>
    public RectTransform? body;

    /// <summary>The locking progress.</summary>
    public RectTransform? progress;

    /// <summary>Flashed on hits.</summary>
    public Image? hit;

    /// <summary>Found at <see cref="Init"/>.</summary>
    public Image? bodyImage, progressImage, arrowImage;

    /// <summary>The marked object.</summary>
    public SpaceObject? owner;

    /// <summary>The edge arrow.</summary>
    public Transform? arrow;

    /// <summary>Clips "bodyFadeIn", "bodyFadeOut".</summary>
    public LegacyAnimation? bodyAnimation;

    /// <summary>Clips "arrowFadeIn", "arrowFadeOut".</summary>
    public LegacyAnimation? arrowAnimation;

    /// <summary>Clips "progressLocking", "progressLocked", "progressFadeOut".</summary>
    public LegacyAnimation? progressAnimation;

    /// <summary>The body shows (the arrow hides).</summary>
    public bool isVisible { get; private set; }

    /// <summary>Binds the marker to an object and an arrow and places it once.</summary>
    public void Init(SpaceObject inputOwner, Transform inputArrow)
    {
        owner = inputOwner;
        arrow = inputArrow;
        bodyImage = body ? body!.gameObject.GetComponent<Image>() : null;
        progressImage = progress ? progress!.gameObject.GetComponent<Image>() : null;
        arrowImage = arrow && arrow!.childCount > 0 ? arrow.GetChild(0).gameObject.GetComponent<Image>() : null;
        if (InFrontOfLocalShip())
        {
            isVisible = false;
            Show();
        }
        else
        {
            isVisible = true;
            Hide();
        }
        UpdateMarker();
    }

    /// <summary>Shows the body, hides the arrow.</summary>
    public void Show()
    {
        if (isVisible)
        {
            return;
        }
        Play(bodyAnimation, "bodyFadeIn");
        Play(arrowAnimation, "arrowFadeOut");
        isVisible = true;
    }

    /// <summary>Hides the body, shows the arrow.</summary>
    public void Hide()
    {
        if (!isVisible)
        {
            return;
        }
        if (arrow)
        {
            arrow!.gameObject.SetActive(true);
        }
        Play(bodyAnimation, "bodyFadeOut");
        Play(arrowAnimation, "arrowFadeIn");
        isVisible = false;
    }

    /// <summary>Body, progress and arrow take <paramref name="color"/>.</summary>
    public void SetColor(Color color)
    {
        foreach (var i in new[] { bodyImage, progressImage, arrowImage })
        {
            if (i)
            {
                i!.color = color;
            }
        }
    }

    /// <summary>Locking begins.</summary>
    public void Locking()
    {
        if (progress)
        {
            progress!.gameObject.SetActive(true);
        }
        Play(progressAnimation, "progressLocking");
    }

    /// <summary>Locked.</summary>
    public void Locked() => Play(progressAnimation, "progressLocked");

    /// <summary>Lock lost.</summary>
    public void ResetLock() => Play(progressAnimation, "progressFadeOut");

    /// <summary>Flashes the hit image.</summary>
    public void Hit() => StartCoroutine(Flash());

    /// <summary>Destroys the arrow and the marker.</summary>
    public void Delete()
    {
        if (arrow)
        {
            Destroy(arrow!.gameObject);
        }
        Destroy(gameObject);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => UpdateMarker();

    private void UpdateMarker()
    {
        if (!owner)
        {
            return;
        }
        var cam = Camera.main;
        var pos = owner!.transform.position;
        var s = cam ? cam!.WorldToScreenPoint(pos) : Vector3.Zero;
        var d = cam ? cam!.transform.InverseTransformPoint(pos) : Vector3.UnitZ;
        d = d.LengthSquared() > 1e-30f ? Vector3.Normalize(d) : Vector3.UnitZ;
        var v = new Vector2(d.X, d.Y);
        float angle = v.Length() < 1e-15f ? 0f : MathF.Acos(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;
        if (arrow)
        {
            arrow!.localRotation = Rotation.Euler(0f, 0f, -angle * MathF.Sign(d.X));
        }
        if (InFrontOfLocalShip())
        {
            body?.gameObject.SetActive(true);
            if (rootTransform)
            {
                rootTransform!.anchoredPosition = new Vector2(s.X, s.Y);
            }
            if (s.X > 0f && s.X < Screen.width && s.Y > 0f && s.Y < Screen.height)
            {
                Show();
            }
            else
            {
                Hide();
            }
        }
        else
        {
            Hide();
            body?.gameObject.SetActive(false);
        }
    }

    private bool InFrontOfLocalShip()
    {
        var ship = PlayerInput.Instance?.spaceShip;
        return owner && ship && ship!.transform.InverseTransformPoint(owner!.transform.position).Z > 0f;
    }

    private IEnumerator Flash()
    {
        if (!hit)
        {
            yield break;
        }
        // off, 0.075 s, on, 0.075 s, off, 0.075 s, on
        for (int i = 0; i < 4; i++)
        {
            hit!.enabled = i % 2 == 1;
            if (i < 3)
            {
                yield return new WaitForSeconds(0.075f);
            }
        }
    }

    private static void Play(LegacyAnimation? animation, string clip)
    {
        if (animation)
        {
            animation!.Play(clip);
        }
    }
}
