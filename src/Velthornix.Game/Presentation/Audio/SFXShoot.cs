using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>The shot sound of a weapon of the local pilot's ship (the hub raises shots only for it).</summary>
public class SFXShoot : SFXWeaponSound
{
    /// <summary>Plays on every shot.</summary>
    public SFXPlayer? shootPlayer;

    /// <summary>A shot.</summary>
    public void OnShoot() => shootPlayer?.Play();

    /// <inheritdoc />
    protected override bool Serves(FXWeaponAnimationHandler handler) => true;

    /// <inheritdoc />
    protected override void Subscribe(FXWeaponAnimationHandler handler) => handler.shootAnimationEvent += OnShoot;

    /// <inheritdoc />
    protected override void Unsubscribe(FXWeaponAnimationHandler handler) => handler.shootAnimationEvent -= OnShoot;
}
