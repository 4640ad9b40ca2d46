using System.Globalization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// One expandable menu entry: its size grows from its button to button plus content while its "show" clip moves
/// <see cref="openProgress"/> from 0 to 1, and shrinks back with "hide".
/// </summary>
public class UIMenuElement : UIElement
{
    /// <summary>The direction an entry grows in.</summary>
    public enum MenuType
    {
        /// <summary>Grows in width.</summary>
        horizontal = 0,
        /// <summary>Grows in height.</summary>
        vertical = 1,
    }

    /// <summary>The direction the entry grows in.</summary>
    public MenuType menuType;

    /// <summary>The entry's button.</summary>
    public UIActionButton? button;

    /// <summary>0 closed .. 1 open; driven by the clips.</summary>
    public float openProgress;

    /// <summary>Added to the closed size.</summary>
    public float offset;

    /// <summary>Added to the content size.</summary>
    public float scalleableOffset;

    /// <summary>The state this entry stands for.</summary>
    public UIMenuController.MenuState menuState;

    /// <summary>The content's rectangle.</summary>
    public RectTransform? contentRectTransform;

    /// <summary>A badge, may be missing.</summary>
    public UIElement? notificationIcon;

    /// <summary>The open height; 0 uses the content's height.</summary>
    public float fixedHeight;

    private float m_openProgress;
    private LayoutElement? m_layoutElement;
    private RectTransform? m_buttonRectTransform;
    private Action<string>? m_callback;

    /// <summary>The element step; takes the own layout element and the button's rectangle.</summary>
    protected override void Awake()
    {
        base.Awake();
        m_layoutElement = gameObject.GetComponent<LayoutElement>();
        m_buttonRectTransform = button is not null ? button.gameObject.GetComponent<RectTransform>() : null;
        m_openProgress = openProgress;
    }

    /// <summary>Wires the button: its parameter "params" is the decimal state, its press calls <see cref="OnButton"/>, which calls <paramref name="callback"/>.</summary>
    public virtual void Init(Action<string> callback)
    {
        if (button is not null)
        {
            button.SetParams(((int)menuState).ToString(CultureInfo.InvariantCulture));
            button.SetCallback(OnButton);
        }
        m_callback = callback;
    }

    /// <summary>Hides the badge and passes the "params" value to the state callback.</summary>
    public virtual void OnButton(Dictionary<string, string> buttonParams)
    {
        ShowNotification(false);
        m_callback?.Invoke(buttonParams["params"]);
    }

    /// <summary>Shows the badge after a random delay of 0..0.5 s, or hides it.</summary>
    public void ShowNotification(bool show)
    {
        if (notificationIcon is null || !notificationIcon)
        {
            return;
        }
        if (show)
        {
            notificationIcon.Show(WorldRandom.Current.NextSingle() * 0.5f);
        }
        else
        {
            notificationIcon.Hide();
        }
    }

    /// <summary>Applies the open progress to the layout size.</summary>
    protected override void Update() => ApplyOpenProgress();

    /// <summary>Sets the preferred size from <see cref="openProgress"/> when it changed since the last call.</summary>
    public void ApplyOpenProgress()
    {
        if (openProgress == m_openProgress)
        {
            return;
        }
        m_openProgress = openProgress;
        if (m_layoutElement is null)
        {
            return;
        }
        var buttonSize = m_buttonRectTransform?.sizeDelta ?? default;
        var contentSize = contentRectTransform?.sizeDelta ?? default;
        if (menuType == MenuType.vertical)
        {
            float h = fixedHeight == 0f ? contentSize.Y : fixedHeight;
            m_layoutElement.preferredHeight = buttonSize.Y + offset + (h + scalleableOffset) * openProgress;
        }
        else
        {
            m_layoutElement.preferredWidth = buttonSize.X + offset + (contentSize.X + scalleableOffset) * openProgress;
        }
    }
}
