using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>No sound: the weapon's loaded ammunition disappears on a shot and comes back when the reload has run.</summary>
public class SFXWeaponVisualReloader : SFXWeaponSound
{
    /// <summary>The loaded-ammunition objects.</summary>
    public List<GameObject> hideObjects = [];

    /// <summary>Show the objects on the first frame.</summary>
    public bool showObjectsOnStart = true;

    /// <summary>A shot: the objects go.</summary>
    public void OnShoot() => SetShown(false);

    /// <summary>The reload started: the objects come back after <paramref name="time"/> seconds.</summary>
    public void OnRecharging(float time)
    {
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(ShowLater(time));
        }
    }

    /// <inheritdoc />
    protected override bool Serves(FXWeaponAnimationHandler handler) => true;

    /// <inheritdoc />
    protected override void Subscribe(FXWeaponAnimationHandler handler)
    {
        if (showObjectsOnStart)
        {
            SetShown(true);
        }
        handler.shootAnimationEvent += OnShoot;
        handler.rechargingAnimationEvent += OnRecharging;
    }

    /// <inheritdoc />
    protected override void Unsubscribe(FXWeaponAnimationHandler handler)
    {
        handler.shootAnimationEvent -= OnShoot;
        handler.rechargingAnimationEvent -= OnRecharging;
    }

    private IEnumerator ShowLater(float time)
    {
        yield return new WaitForSeconds(float.IsFinite(time) ? Math.Max(0f, time) : 0f);
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        foreach (var o in hideObjects)
        {
            if (o != null)
            {
                Utilities.SetActiveFast(o, shown);
            }
        }
    }
}
