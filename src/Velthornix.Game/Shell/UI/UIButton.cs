using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Legacy;

namespace Velthornix.Game.Shell.UI;

/// <summary>A legacy button that passes its parameters and a modules-window type to its callback.</summary>
public class UIButton : Behaviour
{
    /// <summary>The parameters.</summary>
    public string[] buttonParams = [];

    /// <summary>The toolkit button.</summary>
    public Button? button;

    /// <summary>The press callback.</summary>
    public Action<string[], UIModulesWindow.WindowType>? callback;

    /// <summary>The window type passed back.</summary>
    public UIModulesWindow.WindowType windowType;

    private bool _bound;

    /// <summary>Takes the own toolkit button when none is set and binds <see cref="PressButton"/> to its click, once.</summary>
    protected override void Start()
    {
        button ??= gameObject.GetComponent<Button>();
        if (button is not null && !_bound)
        {
            _bound = true;
            button.onClick.AddListener(PressButton);
        }
    }

    /// <summary>Stores the parameters, type and callback.</summary>
    public virtual void Init(string[] inputButtonParams, UIModulesWindow.WindowType wType, Action<string[], UIModulesWindow.WindowType>? inputCallback)
    {
        UILog.Debug(this, "init button, buttonParams - " + inputButtonParams.Length);
        buttonParams = inputButtonParams;
        windowType = wType;
        callback = inputCallback;
    }

    /// <summary>Sets the button's interactable flag.</summary>
    public void EnableButton(bool enable)
    {
        if (button is not null)
        {
            button.interactable = enable;
        }
    }

    /// <summary>Logs and calls the callback with the parameters and the window type.</summary>
    public virtual void PressButton()
    {
        UILog.Debug(this, "button pressed, buttonParams - " + (buttonParams.Length > 0 ? buttonParams[0] : ""));
        callback?.Invoke(buttonParams, windowType);
    }
}
