using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// A fading object that counts as an open window from the start of its fade-in to alpha 1 until the end of a
/// fade-out below 1. A show or hide asked for during the window's own transition is dropped with its callback.
/// </summary>
public class UIWindow : UIObject
{
    private static readonly WorldLocal<int> s_openedWindows = new();

    /// <summary>True while a transition started through <see cref="Show(float, float, Action)"/> has not completed.</summary>
    protected bool m_block;

    /// <summary>The number of windows counted as open (one count per engine world).</summary>
    /// <remarks>The back key asks before leaving only while this is 0.</remarks>
    public static int openedWindows
    {
        get => s_openedWindows.Value;
        set => s_openedWindows.Value = value;
    }

    /// <summary>Whether this window counts as open.</summary>
    public bool isOpen { get; set; }

    /// <inheritdoc />
    public override void Show(float alpha, float time, Action? callback)
    {
        if (m_block)
        {
            return;
        }
        m_block = true;
        if (!isOpen && alpha == 1f)
        {
            openedWindows++;
            isOpen = true;
        }
        base.Show(alpha, time, () =>
        {
            m_block = false;
            if (isOpen && alpha < 1f)
            {
                openedWindows--;
                isOpen = false;
            }
            callback?.Invoke();
        });
    }
}
