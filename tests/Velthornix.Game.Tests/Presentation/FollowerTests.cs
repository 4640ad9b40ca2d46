/*
 * Checks two camera followers: one turning toward a target within a limited range, the other
 * finding the tagged player by itself. Both use LateUpdate, so stepping the world drives them.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Game.Presentation.Cameras;

namespace Velthornix.Game.Tests.Presentation;

public sealed class FollowerTests
{
    /// <summary>
    /// The range is the full sweep: 60 allows 30 degrees either side, so a target at 90 stops at
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 360f, 90f, 0f)]
    [InlineData(100f, 0f, 60f, 30f, 0f)]
    [InlineData(0f, 100f, 360f, 0f, 90f)]
    [InlineData(-100f, 100f, 360f, -90f, 45f)]
    public void The_look_at_follower_turns_toward_its_target_within_its_range(float x, float y, float range, float yaw, float pitch)
    {
        using var world = new CameraWorld();
        var lens = new GameObject("lens");
        var look = lens.AddComponent<LookatTarget>();
        look.m_AutoTargetPlayer = false;
        look.m_UpdateType = UpdateType.LateUpdate;
        look.m_RotationRange = new Vector2(range, range);
        look.m_FollowSpeed = 0.1f;
        var target = new GameObject("target");
        // A target exactly overhead would have no defined yaw, so a tiny Z offset gives it one.
        target.transform.position = new Vector3(x, y, x == 0f ? 0.001f : 0f);
        look.SetTarget(target.transform);

        world.Run(3f);

        var angles = Rotation.ToEuler(lens.transform.localRotation);
        Assert.Equal(yaw, Mathf.DeltaAngle(0f, angles.Y), 0);
        // Positive X rotation tilts down, hence the minus sign.
        Assert.Equal(pitch, -Mathf.DeltaAngle(0f, angles.X), 0);
    }

    [Fact]
    public void An_auto_targeting_follower_takes_the_object_tagged_player_when_it_has_none()
    {
        using var world = new CameraWorld();
        var look = new GameObject("lens").AddComponent<HandHeldCam>();
        look.m_UpdateType = UpdateType.LateUpdate;
        // The search is repeated on later steps, so a player that appears afterwards is still
        // found.
        world.Host.Step();
        Assert.Null(look.Target);

        var player = new GameObject("pilot") { tag = "Player" };
        world.Host.Step();

        Assert.Same(player.transform, look.Target);
    }
}
