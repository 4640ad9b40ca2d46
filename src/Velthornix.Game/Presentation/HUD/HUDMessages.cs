using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD's status ticker: lasting lines about the pilot's own situation ("ready-to-launch" while a locked target is
/// within 700, "onboard-fire", "a-threat" while enemies lock onto the pilot, "hyperdrive-is-active" during a
/// mission warp), each with its sound.
/// </summary>
/// <remarks>Main thread only. Bound by the HUD root's <c>Init</c>.</remarks>
public class HUDMessages : Behaviour
{
    /// <summary>Distance under which the ready line shows.</summary>
    public const float FireRange = 700f;

    /// <summary>Lines stay this long unless removed (they are removed, in practice).</summary>
    public const float LineLife = 9999f;

    private static readonly Logger s_log = Log.For("HUDMessages");

    /// <summary>The kinds of line.</summary>
    public enum MessageType
    {
        /// <summary>Information ("reloading" style).</summary>
        info = 0,

        /// <summary>Warning ("overheating" style).</summary>
        warrning = 1,
    }

    /// <summary>The template of one line.</summary>
    public UIKillLogText? textTemplate;

    /// <summary>The ready line, or null.</summary>
    public UIKillLogText? readyToLaunchRemoveCallbak;

    /// <summary>The target-lost line (never shown).</summary>
    public UIKillLogText? targetIsLostRemoveCallbak;

    /// <summary>The fire line, or null.</summary>
    public UIKillLogText? fireRemoveCallbak;

    /// <summary>The threat line, or null.</summary>
    public UIKillLogText? threatRemoveCallback;

    /// <summary>The warp line, or null.</summary>
    public UIKillLogText? warpRemoveCallback;

    /// <summary>Played when a target is locked.</summary>
    public SFXPlayer? lockedAudio;

    /// <summary>Played while the locked target is in range.</summary>
    public SFXPlayer? inFireRangeAudio;

    /// <summary>Played while enemies lock onto the pilot.</summary>
    public SFXPlayer? threatAudio;

    /// <summary>The ships locking onto the pilot, by view id.</summary>
    public readonly Dictionary<int, SpaceShipNetworkBehaviour> m_agressors = [];

    /// <summary>The target the pilot's ship has locked.</summary>
    public SpaceObject? m_target;

    private readonly HashSet<int> _unknownLockers = [];
    private readonly List<int> _gone = [];
    private SpaceShipFighter? _ship;
    private IShipNetworkSide? _side;
    private bool _inRangeSoundOn;

    /// <summary>Binds the ticker to the local ship and its network side; a second call rebinds.</summary>
    public void Init()
    {
        Unbind();
        _ship = PlayerInput.Instance?.spaceShip is { } s && s ? s : null;
        if (!_ship)
        {
            return;
        }
        _ship!.SetTargetEvent += CreateTargetIsLockedMessage;
        _ship.UnsetTargetEvent += CreateTargetIsLostMessage;
        _ship.FireOnBoardEvent += CreateFireMessage;
        _ship.DestroyShipNetworkEvent += OnDestroyTarget;
        _ship.RespawnEvent += OnDestroyTarget;
        _side = _ship.networkBehaviour;
        if (_side is not null)
        {
            _side.LockingEvent += CreateThreatMessage;
        }
    }

    /// <summary>
    /// A new line: the text upper-cased, the current HUD preset's colour when the line carries a
    /// <see cref="HUDCustomizeElement"/>, "show" set, the style trigger fired; it lives <paramref name="delay"/> seconds.
    /// </summary>
    public UIKillLogText? CreateMessage(string message, MessageType type, float delay)
    {
        if (!textTemplate)
        {
            return null;
        }
        var line = Instantiate(textTemplate!, transform, false);
        line.SetDelay(delay, true);
        line.transform.localPosition = Vector3.Zero;
        line.transform.localScale = Vector3.One;
        line.transform.localRotation = Quaternion.Identity;
        line.gameObject.SetActive(true);
        line.Init((message ?? "").ToUpperInvariant());
        if (line.GetComponent<HUDCustomizeElement>() is { } customize && HUDCustomizeController.Instance?.GetCurrentPreset() is { } preset)
        {
            customize.SetColor(preset.GetColor());
        }
        line.SetShow(true);
        line.SetTrigger(type == MessageType.warrning ? "overheating" : "reloading");
        return line;
    }

    /// <summary>The pilot's ship locked <paramref name="target"/>: the ready line (shown while it is within range).</summary>
    public void CreateTargetIsLockedMessage(SpaceShip? target)
    {
        if (readyToLaunchRemoveCallbak)
        {
            return;
        }
        lockedAudio?.Play();
        readyToLaunchRemoveCallbak = CreateMessage(HUDStrings.Term("ready-to-launch"), MessageType.info, LineLife);
        m_target = target;
        Remove(ref targetIsLostRemoveCallbak);
    }

    /// <summary>The pilot's ship lost its target.</summary>
    public void CreateTargetIsLostMessage(SpaceShip? target)
    {
        if (!readyToLaunchRemoveCallbak)
        {
            return;
        }
        StopInRange();
        lockedAudio?.Stop();
        Remove(ref readyToLaunchRemoveCallbak);
        m_target = null;
    }

    /// <summary>A fire on board started (true) or ended.</summary>
    public void CreateFireMessage(bool fire)
    {
        if (fire)
        {
            if (!fireRemoveCallbak)
            {
                fireRemoveCallbak = CreateMessage(HUDStrings.Term("onboard-fire"), MessageType.warrning, LineLife);
            }
        }
        else
        {
            Remove(ref fireRemoveCallbak);
        }
    }

    /// <summary>
    /// A ship began (true) or ended locking onto the pilot. The first locker shows the line and the "alert" cue; the
    /// line goes when the last one has ended. A view id with no ship here is not recorded.
    /// </summary>
    public void CreateThreatMessage(bool threat, int agressorNetId)
    {
        if (threat)
        {
            if (m_agressors.ContainsKey(agressorNetId))
            {
                return;
            }
            var locker = PhotonUtilities.FindLocalObject(agressorNetId);
            if (locker is null)
            {
                if (_unknownLockers.Add(agressorNetId))
                {
                    s_log.Warning($"A lock from view {agressorNetId}, which names no ship here, is not shown.");
                }
                return;
            }
            if (m_agressors.Count == 0)
            {
                threatRemoveCallback ??= CreateMessage(HUDStrings.Term("a-threat"), MessageType.warrning, LineLife);
                VoiceController.PlayVoice("alert", _ship ? _ship!.faction : Faction.NO_FRACTION, 1f, true);
            }
            threatAudio?.Play();
            m_agressors[agressorNetId] = locker;
            return;
        }
        if (m_agressors.Remove(agressorNetId))
        {
            threatAudio?.Stop();
        }
        if (threatRemoveCallback && m_agressors.Count == 0)
        {
            Remove(ref threatRemoveCallback);
        }
    }

    /// <summary>Removes the threat line if shown.</summary>
    public void RemoveThreatMessage() => Remove(ref threatRemoveCallback);

    /// <summary>True with no warp line shows "hyperdrive-is-active"; any other call removes the line.</summary>
    public void CreateWarpMessage(bool fire)
    {
        if (fire && !warpRemoveCallback)
        {
            warpRemoveCallback = CreateMessage(HUDStrings.Term("hyperdrive-is-active"), MessageType.info, LineLife);
            return;
        }
        Remove(ref warpRemoveCallback);
    }

    /// <summary>The pilot's ship was destroyed or respawned: every line goes and the sounds stop.</summary>
    public void OnDestroyTarget()
    {
        lockedAudio?.Stop();
        StopInRange();
        Remove(ref targetIsLostRemoveCallbak);
        Remove(ref readyToLaunchRemoveCallbak);
        Remove(ref fireRemoveCallbak);
        Remove(ref threatRemoveCallback);
        Remove(ref warpRemoveCallback);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (m_agressors.Count > 0)
        {
            _gone.Clear();
            foreach (var (id, ship) in m_agressors)
            {
                if (!ship || !ship.owner)
                {
                    _gone.Add(id);
                }
            }
            if (_gone.Count > 0)
            {
                CreateThreatMessage(false, _gone[^1]);
            }
        }
        if (m_target && readyToLaunchRemoveCallbak && _ship)
        {
            bool inRange = Vector3.Distance(_ship!.transform.position, m_target!.transform.position) < FireRange;
            if (inRange)
            {
                if (!_inRangeSoundOn)
                {
                    inFireRangeAudio?.Play();
                    _inRangeSoundOn = true;
                }
                readyToLaunchRemoveCallbak!.SetShow(true);
            }
            else if (readyToLaunchRemoveCallbak!.IsShown)
            {
                StopInRange();
                readyToLaunchRemoveCallbak.SetShow(false);
            }
        }
    }

    /// <summary>The in-range sound is playing.</summary>
    public bool InRangeSoundOn => _inRangeSoundOn;

    private void StopInRange()
    {
        inFireRangeAudio?.Stop();
        _inRangeSoundOn = false;
    }

    private static void Remove(ref UIKillLogText? line)
    {
        if (line)
        {
            line!.CustomHide(0f);
        }
        line = null;
    }

    private void Unbind()
    {
        if (_ship)
        {
            _ship!.SetTargetEvent -= CreateTargetIsLockedMessage;
            _ship.UnsetTargetEvent -= CreateTargetIsLostMessage;
            _ship.FireOnBoardEvent -= CreateFireMessage;
            _ship.DestroyShipNetworkEvent -= OnDestroyTarget;
            _ship.RespawnEvent -= OnDestroyTarget;
        }
        if (_side is not null)
        {
            _side.LockingEvent -= CreateThreatMessage;
        }
        _ship = null;
        _side = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unbind();
        readyToLaunchRemoveCallbak = targetIsLostRemoveCallbak = fireRemoveCallbak = threatRemoveCallback = null;
    }
}
