using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Backend;

/// <summary>
/// A development overlay of the frame rate, the frame time and the room server's ping, refreshed <see cref="updateRate"/>
/// times a second. It hides itself outside the editor, and when <see cref="gameServerPing"/> is off.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class GameStats : Behaviour
{
    /// <summary>The overlay's text.</summary>
    public const string Format = "FPS: {0} ({1} ms) | PING: {2} ms";

    /// <summary>Refreshes per second.</summary>
    public float updateRate = 4f;

    /// <summary>Whether the room server's ping is shown; off hides the overlay.</summary>
    public bool gameServerPing = true;

    /// <summary>Where the overlay is written.</summary>
    public Text? text;

    private int _frames;
    private float _accumulated;
    private float _rate;

    /// <summary>Whether the game runs inside an editor; this engine has none, so a running game never does.</summary>
    protected virtual bool InEditor => false;

    /// <inheritdoc />
    protected override void Start()
    {
        if (!InEditor)
        {
            gameObject.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _frames++;
        _accumulated += Time.unscaledDeltaTime;
        float period = 1f / updateRate;
        if (_accumulated <= period)
        {
            return;
        }

        _rate = _frames / _accumulated;
        _accumulated -= period;
        _frames = 0;
        int ping = 0;
        if (gameServerPing)
        {
            ping = Network.isInstalled ? Network.GetPing() : 0;
        }
        else
        {
            gameObject.SetActive(false);
        }

        if (text is not null)
        {
            text.text = string.Format(CultureInfo.InvariantCulture, Format,
                _rate.ToString("F0", CultureInfo.InvariantCulture), (1000f / _rate).ToString("F1", CultureInfo.InvariantCulture), ping);
        }
    }
}
