using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Scenes;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The loading screen: a full-screen cover with a title, the version, a progress text that callers fill with rich
/// text, a random hint and one splash picture per showing. A hide asked for while it still fades in is carried
/// out once that fade ends, so the cover never stays up after the load.
/// </summary>
public class UIGlobalLoadingScreen : UIObject
{
    /// <summary>The splash's fade-out on hide, in seconds.</summary>
    public const float SplashHideTime = 1f;

    private static readonly WorldSingleton<UIGlobalLoadingScreen> _mInstance = new();

    /// <summary>The title.</summary>
    public Text? label;

    /// <summary>The version text.</summary>
    public Text? versionLabel;

    /// <summary>The progress text.</summary>
    public Text? loadingState;

    /// <summary>The hint.</summary>
    public UITips? uiTips;

    /// <summary>The splash templates.</summary>
    public UISplash[] splash = [];

    private UISplash? _mCurrentSplash;
    private int _mSplashId;

    /// <summary>Later requests win over a running fade.</summary>
    public UIGlobalLoadingScreen() => laterRequestWins = true;

    /// <summary>The live instance, or null.</summary>
    public static UIGlobalLoadingScreen? Instance => _mInstance.Instance;

    /// <summary>The splash of the current showing, or null.</summary>
    public UISplash? currentSplash => _mCurrentSplash;

    /// <summary>The index of the current showing's splash.</summary>
    public int currentSplashId => _mSplashId;

    /// <summary>Registers the first instance (every copy runs the fading object's creation step).</summary>
    protected override void Awake()
    {
        base.Awake();
        if (Instance is null)
        {
            _mInstance.Register(this);
        }
    }

    /// <summary>Clears the registration.</summary>
    protected override void OnDestroy()
    {
        _mInstance.Release(this);
    }

    /// <summary>Shows a random splash over 1 s.</summary>
    public static void ShowScreen() => ShowScreen(RandomId(), 1f, null);

    /// <summary>Shows splash <paramref name="id"/> over 1 s.</summary>
    public static void ShowScreen(int id) => ShowScreen(id, 1f, null);

    /// <summary>Shows a random splash over <paramref name="speed"/> seconds.</summary>
    public static void ShowScreen(float speed, Action? callback) => ShowScreen(RandomId(), speed, callback);

    /// <summary>Shows the screen with splash <paramref name="id"/>; <paramref name="callback"/> runs when screen and splash are fully shown.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void ShowScreen(int id, float speed, Action? callback)
    {
        var screen = Require();
        screen._mSplashId = id;
        var current = screen.splash[id].CreateCopy(screen.transform);
        // Children draw in order: the picture goes just below the part of the screen that holds its texts (title,
        // version, hint, progress), which would otherwise be hidden under it.
        if (screen.label is { } title && title.transform.parent is { } texts && texts.parent == screen.transform)
        {
            current.transform.SetSiblingIndex(texts.GetSiblingIndex());
        }
        screen._mCurrentSplash = current;
        if (screen.versionLabel is not null)
        {
            screen.versionLabel.text = "BETA <b>" + GameVersion.Text + "</b>";
        }
        Corousync.WaitForComplete(callback,
            next =>
            {
                screen.uiTips?.UpdateTip();
                screen.Show(1f, speed, next);
            },
            next => current.Show(1f, speed, next));
    }

    /// <summary>Hides over 1 s.</summary>
    public static void HideScreen() => HideScreen(1f, null);

    /// <summary>
    /// Fades the screen out over <paramref name="speed"/> seconds and the splash over 1 s, destroys the splash, then
    /// runs <paramref name="callback"/>; nothing (and no callback) without an instance.
    /// </summary>
    public static void HideScreen(float speed, Action? callback)
    {
        var screen = Instance;
        if (screen is null)
        {
            return;
        }
        Corousync.WaitForComplete(callback,
            next => screen.Show(0f, speed, next),
            next =>
            {
                var current = screen._mCurrentSplash;
                if (current is null || !current)
                {
                    next();
                    return;
                }
                current.Show(0f, SplashHideTime, () =>
                {
                    Destroy(current.gameObject);
                    if (ReferenceEquals(screen._mCurrentSplash, current))
                    {
                        screen._mCurrentSplash = null;
                    }
                    next();
                });
            });
    }

    /// <summary>Sets the title.</summary>
    public static void SetLabel(string labelString)
    {
        if (Require().label is { } l)
        {
            l.text = labelString;
        }
    }

    /// <summary>Sets the progress text (rich text).</summary>
    public static void SetLoadingState(string loadingStateString)
    {
        if (Require().loadingState is { } l)
        {
            l.text = loadingStateString;
        }
    }

    private static int RandomId() => WorldRandom.Current.Next(0, Require().splash.Length);

    private static UIGlobalLoadingScreen Require() => Instance ?? throw new InvalidOperationException("Instance is null");
}
